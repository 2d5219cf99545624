using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The world's one lit shader, in two builds: per draw (model matrix from raylib) and instanced (the model
/// matrix per instance, with the instance's colour and glow in its unused bottom row). Sun diffuse, a
/// sky/ground hemisphere ambient, distance fog, vertex colours and the procedural window grid.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        out vec2 fragFacade;
        out float fragGlow;

        void main()
        {
        #ifdef INSTANCED
            // The bottom row carries colour and glow; the transform itself is affine.
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], 1.0);
            fragGlow = instanceTransform[3][3];
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 tint = vec4(1.0);
            fragGlow = 0.0;
            mat3 normalMatrix = mat3(matNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragColor = vertexColor * tint;
            fragUv = vertexTexCoord;
            fragFacade = vertexTexCoord2;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        in vec2 fragFacade;
        in float fragGlow;

        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec3 fogRange;      // start, end, on (0 or 1)
        uniform vec3 viewPosition;
        uniform float glow;         // per draw; instanced draws use fragGlow
        uniform float windowGrid;   // 1 where facades may carry windows

        out vec4 finalColor;

        const vec2 windowCell = vec2(4.0, 3.4);  // metres per window column and per storey

        vec3 windows(vec3 base, vec3 n)
        {
            if (windowGrid < 0.5 || fragFacade.x <= 0.0 || abs(n.y) > 0.5) return base;
            vec2 cells = max(vec2(1.0), floor(fragFacade / windowCell));
            vec2 f = fract(fragUv * cells);
            float pane = step(0.2, f.x) * step(f.x, 0.8) * step(0.3, f.y) * step(f.y, 0.82);
            // A soft sky reflection toward the top of each pane keeps the grid from looking like holes.
            vec3 glass = base * 0.5 + vec3(0.03, 0.05, 0.08) + vec3(0.05, 0.07, 0.1) * f.y;
            return mix(base, glass, pane);
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 albedo = windows(base.rgb, n);
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = albedo * (ambient + sunColor * sun);
            vec3 color = mix(lit, albedo, clamp(max(glow, fragGlow), 0.0, 1.0));
            float distance = length(fragPosition - viewPosition);
            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private readonly Program _single;
    private readonly Program _instanced;

    public WorldShader()
    {
        _single = new Program(RL.Raylib.LoadShaderFromMemory("#version 330\n" + VertexBody, FragmentSource), instanced: false);
        _instanced = new Program(RL.Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + VertexBody, FragmentSource), instanced: true);
    }

    public RL.Material SingleMaterial => _single.Material;
    public RL.Material InstancedMaterial => _instanced.Material;

    /// <summary>Light and fog for the coming camera, in raylib's frame.</summary>
    public void SetFrame(Vector3 viewPosition)
    {
        foreach (Program p in (Program[])[_single, _instanced]) p.SetFrame(viewPosition);
    }

    /// <summary>Per-draw surface values of the single-draw build.</summary>
    public void SetSurface(float glow, bool windowGrid) => _single.SetSurface(glow, windowGrid);

    public void SetInstancedSurface(bool windowGrid) => _instanced.SetSurface(0f, windowGrid);

    public void Dispose()
    {
        RL.Raylib.UnloadShader(_single.Shader);
        RL.Raylib.UnloadShader(_instanced.Shader);
    }

    private sealed unsafe class Program
    {
        private readonly int _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _fogColor, _fogRange, _viewPosition, _glow, _windowGrid;
        private float _lastGlow = float.NaN, _lastWindowGrid = float.NaN;

        public Program(RL.Shader shader, bool instanced)
        {
            if (!RL.Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The world shader failed to compile; see the log above.");
            Shader = shader;
            if (instanced)
                shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            _sunDirection = RL.Raylib.GetShaderLocation(shader, "sunDirection");
            _sunColor = RL.Raylib.GetShaderLocation(shader, "sunColor");
            _skyAmbient = RL.Raylib.GetShaderLocation(shader, "skyAmbient");
            _groundAmbient = RL.Raylib.GetShaderLocation(shader, "groundAmbient");
            _fogColor = RL.Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = RL.Raylib.GetShaderLocation(shader, "fogRange");
            _viewPosition = RL.Raylib.GetShaderLocation(shader, "viewPosition");
            _glow = RL.Raylib.GetShaderLocation(shader, "glow");
            _windowGrid = RL.Raylib.GetShaderLocation(shader, "windowGrid");
            Material = RL.Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public RL.Shader Shader { get; }
        public RL.Material Material;

        public void SetFrame(Vector3 viewPosition)
        {
            SetVec3(_sunDirection, RaylibFrame.ToRaylib(RenderSettings.SunDirection));
            SetVec3(_sunColor, Rgb(RenderSettings.SunColor));
            SetVec3(_skyAmbient, Rgb(RenderSettings.SkyAmbient));
            SetVec3(_groundAmbient, Rgb(RenderSettings.GroundAmbient));
            SetVec3(_fogColor, Rgb(RenderSettings.FogColor));
            SetVec3(_fogRange, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f));
            SetVec3(_viewPosition, viewPosition);
        }

        public void SetSurface(float glow, bool windowGrid)
        {
            float grid = windowGrid ? 1f : 0f;
            if (glow != _lastGlow)
            {
                RL.Raylib.SetShaderValue(Shader, _glow, glow, RL.ShaderUniformDataType.Float);
                _lastGlow = glow;
            }
            if (grid != _lastWindowGrid)
            {
                RL.Raylib.SetShaderValue(Shader, _windowGrid, grid, RL.ShaderUniformDataType.Float);
                _lastWindowGrid = grid;
            }
        }

        private void SetVec3(int location, Vector3 value) => RL.Raylib.SetShaderValue(Shader, location, value, RL.ShaderUniformDataType.Vec3);

        private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
    }
}
