using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Keeps the world draws of chosen frames (camera pose, then each mesh draw with its surface values and matrices,
/// as the renderer issued them) and draws them again in a bare raylib loop: no engine, no culling, no UI, the same
/// GPU meshes and world shader. Storage is made once up front, so recording during a lap allocates nothing; the
/// engine meshes drawn are held until the replay so that none of their GPU copies is released meanwhile.
/// </summary>
internal sealed class DrawRecorder
{
    /// <summary>Room per frame: about ten times the draws and instances of a busy street frame.</summary>
    private const int DrawsPerFrame = 1000, MatricesPerFrame = 4000, CamerasPerFrame = 4;

    private Frame[] _frames = [];
    private CameraPass[] _passes = [];
    private Draw[] _draws = [];
    private Matrix4x4[] _matrices = [];
    private int _frameCount, _passCount, _drawCount, _matrixCount;
    private bool _armed, _recording, _overflowed;

    public int RecordedFrames => _frameCount;

    /// <summary>The frame being drawn is recorded.</summary>
    public bool IsRecording => _recording;

    public void Prepare(int frames)
    {
        _frames = new Frame[frames];
        _passes = new CameraPass[frames * CamerasPerFrame];
        _draws = new Draw[frames * DrawsPerFrame];
        _matrices = new Matrix4x4[frames * MatricesPerFrame];
        _frameCount = _passCount = _drawCount = _matrixCount = 0;
    }

    public void ArmNextFrame() => _armed = _frameCount < _frames.Length;

    public void BeginFrame()
    {
        _recording = _armed;
        _armed = false;
        _overflowed = false;
        if (_recording) _frames[_frameCount] = new Frame(_passCount, 0);
    }

    public void EndFrame()
    {
        if (!_recording) return;
        _recording = false;
        Frame frame = _frames[_frameCount];
        if (_overflowed)
        {
            // Out of room: this frame is dropped whole and recording stops.
            _frames = _frames[.._frameCount];
            return;
        }
        _frames[_frameCount++] = frame with { Passes = _passCount - frame.FirstPass };
    }

    public void Camera(RL.Camera3D view, float near, float far, Vector3 viewPosition, RL.Color clear, bool clears)
    {
        if (!_recording) return;
        if (_passCount == _passes.Length) { _overflowed = true; return; }
        _passes[_passCount++] = new CameraPass(view, near, far, viewPosition, clear, clears, _drawCount, 0);
    }

    public void Single(Mesh owner, RL.Mesh mesh, in Matrix4x4 model, RL.Color color, float glow, bool windowGrid, bool doubleSided, bool transparent)
    {
        if (!Room(1)) return;
        _matrices[_matrixCount] = model;
        Add(new Draw(owner, mesh, color, glow, windowGrid, doubleSided, transparent, false, _matrixCount++, 1));
    }

    public void Instanced(Mesh owner, RL.Mesh mesh, ReadOnlySpan<Matrix4x4> instances, bool windowGrid, bool doubleSided)
    {
        if (!Room(instances.Length)) return;
        instances.CopyTo(_matrices.AsSpan(_matrixCount));
        Add(new Draw(owner, mesh, RL.Color.White, 0f, windowGrid, doubleSided, false, true, _matrixCount, instances.Length));
        _matrixCount += instances.Length;
    }

    /// <summary>The merged static chunks are drawn in world space with white and no glow.</summary>
    public void Chunk(RL.Mesh mesh)
    {
        if (!Room(1)) return;
        _matrices[_matrixCount] = Matrix4x4.Identity;
        Add(new Draw(null, mesh, RL.Color.White, 0f, true, false, false, false, _matrixCount++, 1));
    }

    /// <summary>
    /// Draws every recorded frame once, as a bare program would: clear, camera, the draws, swap. Returns the
    /// milliseconds of each frame, swap included. The recording is let go afterwards.
    /// </summary>
    public double[] Replay(WorldShader shader)
    {
        var times = new double[_frameCount];
        for (int f = 0; f < _frameCount; f++) times[f] = ReplayFrame(f, shader);
        Prepare(0);
        return times;
    }

    /// <summary>The last recorded frame drawn once more, right beside the game's own frames; 0 when none is kept.</summary>
    public double ReplayLast(WorldShader shader) => _frameCount == 0 ? 0 : ReplayFrame(_frameCount - 1, shader);

    private double ReplayFrame(int index, WorldShader shader)
    {
        long start = Stopwatch.GetTimestamp();
        RL.Raylib.BeginDrawing();
        Frame frame = _frames[index];
        for (int p = frame.FirstPass; p < frame.FirstPass + frame.Passes; p++) ReplayPass(_passes[p], shader);
        RL.Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void ReplayPass(CameraPass pass, WorldShader shader)
    {
        if (pass.Clears) RL.Raylib.ClearBackground(pass.Clear);
        RL.Rlgl.SetClipPlanes(pass.Near, pass.Far);
        RL.Raylib.BeginMode3D(pass.View);
        shader.SetFrame(pass.ViewPosition);
        RL.Material single = shader.SingleMaterial;
        for (int d = pass.FirstDraw; d < pass.FirstDraw + pass.Draws; d++)
        {
            Draw draw = _draws[d];
            if (draw.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            if (draw.Transparent) RL.Rlgl.DisableDepthMask();
            if (draw.Instanced)
            {
                shader.SetInstancedSurface(draw.WindowGrid);
                DrawInstanced(draw, shader.InstancedMaterial);
            }
            else
            {
                SceneRenderer.SetColor(ref single, draw.Color);
                shader.SetSurface(draw.Glow, draw.WindowGrid);
                RL.Raylib.DrawMesh(draw.Mesh, single, _matrices[draw.FirstMatrix]);
            }
            if (draw.Transparent) RL.Rlgl.EnableDepthMask();
            if (draw.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        }
        RL.Raylib.EndMode3D();
    }

    private unsafe void DrawInstanced(Draw draw, RL.Material material)
    {
        fixed (Matrix4x4* first = &_matrices[draw.FirstMatrix]) RL.Raylib.DrawMeshInstanced(draw.Mesh, material, first, draw.Count);
    }

    private bool Room(int matrices)
    {
        if (!_recording || _overflowed) return false;
        if (_drawCount < _draws.Length && _matrixCount + matrices <= _matrices.Length && _passCount > 0) return true;
        _overflowed = true;
        return false;
    }

    private void Add(Draw draw)
    {
        _draws[_drawCount++] = draw;
        ref CameraPass pass = ref _passes[_passCount - 1];
        pass = pass with { Draws = _drawCount - pass.FirstDraw };
    }

    private readonly record struct Frame(int FirstPass, int Passes);

    private readonly record struct CameraPass(
        RL.Camera3D View, float Near, float Far, Vector3 ViewPosition, RL.Color Clear, bool Clears, int FirstDraw, int Draws);

    /// <summary>One draw call; an instanced one carries each instance's colour and glow in its matrix.</summary>
    private readonly record struct Draw(
        Mesh? Owner, RL.Mesh Mesh, RL.Color Color, float Glow, bool WindowGrid, bool DoubleSided, bool Transparent, bool Instanced,
        int FirstMatrix, int Count);
}
