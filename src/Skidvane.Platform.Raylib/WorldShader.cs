/*
 * Compiles one vertex source twice, with and without the INSTANCED define, against a shared
 * fragment source, and wraps each result in a Program that owns its shader, material and uniform
 * locations. SetFrame copies RenderSettings and the view position into both programs, and
 * SetSurface or SetInstancedSurface then sets what differs between draws. Uniforms keep their
 * values in the program until overwritten, so these calls must come before the draws they are
 * meant for. Construction and Dispose both need raylib's window and its OpenGL context to be
 * alive.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// The world's one lit shader, in two builds: per draw (model matrix from raylib) and instanced (the model
/// matrix per instance, with the instance's colour and glow in its unused bottom row). Sun diffuse, a
/// sky/ground hemisphere ambient, distance fog, vertex colours and the procedural window grid. Light is worked
/// out per corner (exact for flat faces) so that pixels only pay for windows and fog; a double-sided surface
/// is lit as its front.
/// </summary>
internal sealed class WorldShader : IDisposable
{
    /// <summary>
    /// Has no #version line, because the constructor puts that and the define in front. The single
    /// build's mvp already contains the model matrix; the instanced one applies its own matrix
    /// first, after resetting the bottom row to 0, 0, 0, 1, since colour left there would spoil w.
    /// Ambient runs with normal.y: 1 gives all sky, -1 all ground, 0 an even mix. sunDirection
    /// points toward the sun, so faces turned away get none. Glow 1 replaces the light with white,
    /// showing the surface's plain colour.
    /// </summary>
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
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float glow;         // per draw; instanced draws carry their own
        uniform float windowGrid;   // 1 where facades may carry windows

        out vec3 fragPosition;
        out vec3 fragLight;
        out vec4 fragColor;
        out vec2 fragUv;
        flat out vec2 fragFacade;  // one value per face: interpolation noise would flicker the window count

        void main()
        {
        #ifdef INSTANCED
            // The bottom row carries colour and glow; the transform itself is affine.
            vec4 tint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], 1.0);
            float surfaceGlow = instanceTransform[3][3];
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec3 normal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 tint = vec4(1.0);
            float surfaceGlow = glow;
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Faces are flat, so the light at the corners is the light of the whole face: light it here, once
            // per corner rather than once per pixel. Glow blends toward the surface's own colour.
            float sun = max(dot(normal, sunDirection), 0.0);
            vec3 light = mix(groundAmbient, skyAmbient, normal.y * 0.5 + 0.5) + sunColor * sun;
            fragLight = mix(light, vec3(1.0), clamp(surfaceGlow, 0.0, 1.0));
            fragPosition = world.xyz;
            fragColor = vertexColor * tint;
            fragUv = vertexTexCoord;
            // Windows only on upright faces of window-grid surfaces; elsewhere the size is zero.
            bool upright = abs(normal.y) < 0.5;
            fragFacade = windowGrid > 0.5 && upright ? vertexTexCoord2 : vec2(0.0);
        }
        """;

    /// <summary>
    /// Windows are counted from the facade's size in metres: 12 by 10.2 gives 12 / 4 = 3 columns
    /// and 10.2 / 3.4 = 3 storeys, at least one of each. fragUv has to run from 0 to 1 across the
    /// face for that count to hold. Within a cell the pane fills 0.2 to 0.8 across and 0.3 to 0.82
    /// up. Fog comes last, over the lit colour: with start 100 and end 500, a point at 300 is half
    /// fog. The 0.001 floor avoids dividing by zero when start equals end, and alpha is not fogged.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        in vec4 fragColor;
        in vec2 fragUv;
        flat in vec2 fragFacade;

        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogRange;      // start, end, on (0 or 1)
        uniform vec3 viewPosition;

        out vec4 finalColor;

        const vec2 windowCell = vec2(4.0, 3.4);  // metres per window column and per storey

        vec3 windows(vec3 base)
        {
            if (fragFacade.x <= 0.0) return base;
            // The small bias keeps a facade that is an exact number of cells wide from losing a column.
            vec2 cells = max(vec2(1.0), floor(fragFacade / windowCell + 0.01));
            vec2 f = fract(fragUv * cells);
            float pane = step(0.2, f.x) * step(f.x, 0.8) * step(0.3, f.y) * step(f.y, 0.82);
            // A soft sky reflection toward the top of each pane keeps the grid from looking like holes.
            vec3 glass = base * 0.5 + vec3(0.03, 0.05, 0.08) + vec3(0.05, 0.07, 0.1) * f.y;
            return mix(base, glass, pane);
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 color = windows(base.rgb) * fragLight;
            float distance = length(fragPosition - viewPosition);
            float fog = fogRange.z * clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    private readonly Program _single;
    private readonly Program _instanced;

    public WorldShader()
    {
        // GLSL wants #version before anything else, so the prefix is joined on here, and in the
        // instanced build the define follows it ahead of the body's #ifdef tests.
        _single = new Program(RL.Raylib.LoadShaderFromMemory("#version 330\n" + VertexBody, FragmentSource), instanced: false);
        _instanced = new Program(RL.Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + VertexBody, FragmentSource), instanced: true);
    }

    /// <summary>
    /// Material is a struct, so callers get a copy, but its pointer to the texture maps is shared:
    /// a map colour set through the copy also shows in later draws with this material.
    /// </summary>
    public RL.Material SingleMaterial => _single.Material;
    public RL.Material InstancedMaterial => _instanced.Material;

    /// <summary>Light and fog for the coming camera, in raylib's frame.</summary>
    public void SetFrame(Vector3 viewPosition)
    {
        // Uniforms belong to a single program, so both need the full set even if only one is drawn
        // with.
        foreach (Program p in (Program[])[_single, _instanced]) p.SetFrame(viewPosition);
    }

    /// <summary>Per-draw surface values of the single-draw build.</summary>
    public void SetSurface(float glow, bool windowGrid) => _single.SetSurface(glow, windowGrid);

    /// <summary>
    /// The instanced build reads glow from each instance's matrix, so the zero passed here has no
    /// effect on the picture.
    /// </summary>
    public void SetInstancedSurface(bool windowGrid) => _instanced.SetSurface(0f, windowGrid);

    public void Dispose()
    {
        RL.Raylib.UnloadShader(_single.Shader);
        RL.Raylib.UnloadShader(_instanced.Shader);
    }

    private sealed unsafe class Program
    {
        private readonly int _sunDirection, _sunColor, _skyAmbient, _groundAmbient, _fogColor, _fogRange, _viewPosition, _glow, _windowGrid;
        /// <summary>
        /// NaN is unequal to every number, so the first SetSurface sends both values whatever they
        /// are.
        /// </summary>
        private float _lastGlow = float.NaN, _lastWindowGrid = float.NaN;

        public Program(RL.Shader shader, bool instanced)
        {
            if (!RL.Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The world shader failed to compile; see the log above.");
            Shader = shader;
            // Raylib's instanced draw finds the per-instance matrix attribute through the model
            // matrix slot, which by default refers to the matModel uniform. Locs is a pointer, so
            // writing through this local copy also reaches the Shader property set above.
            if (instanced)
                shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // Locations are looked up once, by the exact names in the GLSL sources; a renamed
            // uniform gives -1 and its values are then ignored. That is also the case for glow in
            // the instanced build, which never uses it.
            _sunDirection = RL.Raylib.GetShaderLocation(shader, "sunDirection");
            _sunColor = RL.Raylib.GetShaderLocation(shader, "sunColor");
            _skyAmbient = RL.Raylib.GetShaderLocation(shader, "skyAmbient");
            _groundAmbient = RL.Raylib.GetShaderLocation(shader, "groundAmbient");
            _fogColor = RL.Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = RL.Raylib.GetShaderLocation(shader, "fogRange");
            _viewPosition = RL.Raylib.GetShaderLocation(shader, "viewPosition");
            _glow = RL.Raylib.GetShaderLocation(shader, "glow");
            _windowGrid = RL.Raylib.GetShaderLocation(shader, "windowGrid");
            // The default material brings allocated texture maps with it; only its shader is
            // replaced.
            Material = RL.Raylib.LoadMaterialDefault();
            Material.Shader = shader;
        }

        public RL.Shader Shader { get; }
        /// <summary>
        /// A field rather than a property, because the constructor assigns to a member of this
        /// struct, which C# does not allow on the copy a property returns.
        /// </summary>
        public RL.Material Material;

        public void SetFrame(Vector3 viewPosition)
        {
            // The shader compares this with normals in raylib's frame, so the direction is
            // converted first; viewPosition is passed on as it comes and must already be in that
            // frame.
            SetVec3(_sunDirection, RaylibFrame.ToRaylib(RenderSettings.SunDirection));
            SetVec3(_sunColor, Rgb(RenderSettings.SunColor));
            SetVec3(_skyAmbient, Rgb(RenderSettings.SkyAmbient));
            SetVec3(_groundAmbient, Rgb(RenderSettings.GroundAmbient));
            SetVec3(_fogColor, Rgb(RenderSettings.FogColor));
            // The on switch travels as the third component, where 0 multiplies the fog away
            // without a second shader.
            SetVec3(_fogRange, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f));
            SetVec3(_viewPosition, viewPosition);
        }

        /// <summary>
        /// Sends a value only when it differs from the last one sent, so runs of draws with equal
        /// surfaces cost no uniform calls. This relies on glow and windowGrid being set nowhere
        /// else; a direct write to either would leave the remembered value stale and the next
        /// change could be skipped.
        /// </summary>
        public void SetSurface(float glow, bool windowGrid)
        {
            // The shader tests windowGrid against 0.5, so 0 and 1 fall clearly on either side.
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

        /// <summary>
        /// Drops alpha, since the colour uniforms are vec3.
        /// </summary>
        private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
    }
}
