using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Draws the 3D world for every enabled camera, lowest depth first: the merged static chunks, the other
/// renderers (instanced when a mesh repeats), the sky where nothing stands, blob shadows, then transparent
/// surfaces farthest first.
/// Layer cull distances, the view frustum and the buildings in front (an occlusion buffer) decide what is drawn;
/// renderers learn whether they were seen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int InstancingThreshold = 4;

    /// <summary>Buildings farther than this (metres) hide too little of the picture to be worth drawing as occluders.</summary>
    private const float OcclusionRange = 400f;

    /// <summary>The nearest occluders drawn a frame; the nearest hide the most.</summary>
    private const int MaxOccluders = 160;

    private readonly GpuMeshes _meshes = new();
    private readonly StaticChunks _chunksOnGpu = new();
    private readonly WorldShader _shader = new();
    private readonly SkyPainter _sky = new();
    private readonly BlobShadows _shadows = new();
    private readonly Dictionary<DrawKey, List<Instance>> _opaque = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 Model)> _transparent = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly RendererIndex _index = new();
    private StaticBatches _batcher = new();
    private Func<MeshRenderer, bool> _isBatched;
    private readonly Func<Bounds, bool> _cellVisible;
    private readonly List<MeshRenderer> _watchedBatched = new();
    private (int Membership, int Listeners) _watchedVersions = (-1, -1);
    private List<MeshRenderer> _seen = new(), _seenBefore = new();
    private long _stamp;
    private readonly List<Camera> _cameras = new();
    private readonly List<(float Distance, StaticChunks.Chunk Chunk)> _chunks = new();
    private readonly OcclusionBuffer _occlusion = new();
    private readonly List<(float Distance, Bounds Box)> _occluders = new();
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private long _staticTicks, _dynamicTicks;

    public int LastDrawCalls { get; private set; }

    /// <summary>Wall time of the last frame's merged static draws and of its other renderers (collecting them included).</summary>
    public double LastStaticMs { get; private set; }
    public double LastDynamicMs { get; private set; }

    /// <summary>Keeps the draws of frames it is asked to, for the benchmark's bare replay.</summary>
    public DrawRecorder Recorder { get; } = new();

    public WorldShader Shader => _shader;
    public int StaticChunkCount => _chunksOnGpu.Count;

    public SceneRenderer()
    {
        _isBatched = _batcher.IsBatched;
        _cellVisible = box => !_occlusion.IsHidden(box);
    }

    /// <summary>Merges static geometry now (scene activation) rather than on the first drawn frame.</summary>
    public void PrepareStatic(RenderWorld world)
    {
        if (_batcher != world.StaticBatches)
        {
            _batcher = world.StaticBatches;
            _isBatched = _batcher.IsBatched;
        }
        _batcher.Sync(world);
        _chunksOnGpu.Sync(_batcher);
        _index.Attach(world);
        _index.Sync(_batcher.MembershipVersion, _isBatched);
    }

    /// <param name="inMainCamera">
    /// Drawn last in the main camera's 3D pass: the world's texts, tested against the depth of the solid geometry and
    /// over the translucent boards they are written on.
    /// </param>
    public void Draw(RenderWorld world, Vector2 windowSize, Action<Camera>? inMainCamera = null)
    {
        LastDrawCalls = 0;
        _staticTicks = _dynamicTicks = 0;
        Recorder.BeginFrame();
        PrepareStatic(world);
        _stamp++;

        // Lowest depth first; cameras of equal depth keep the order they were enabled in (a stable sort).
        _cameras.Clear();
        foreach (Camera camera in world.Cameras)
        {
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > camera.Depth) at--;
            _cameras.Insert(at, camera);
        }
        if (_cameras.Count == 0) RL.Raylib.ClearBackground(GpuMeshes.ToRaylib(RenderSettings.SkyHorizonColor));
        foreach (Camera camera in _cameras)
        {
            camera.PixelSize = windowSize;
            DrawCamera(world, camera, windowSize, camera == world.MainCamera ? inMainCamera : null);
        }

        ReportVisibility();
        _meshes.Collect();
        Recorder.EndFrame();
        LastStaticMs = Stopwatch.GetElapsedTime(0, _staticTicks).TotalMilliseconds;
        LastDynamicMs = Stopwatch.GetElapsedTime(0, _dynamicTicks).TotalMilliseconds;
    }

    public void Dispose()
    {
        _chunksOnGpu.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        _shadows.Dispose();
    }

    private void DrawCamera(RenderWorld world, Camera camera, Vector2 windowSize, Action<Camera>? afterTransparent)
    {
        RL.Color clear = GpuMeshes.ToRaylib(camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : RenderSettings.SkyHorizonColor);
        bool clears = camera.ClearFlags != CameraClearFlags.DepthOnly;
        if (clears) RL.Raylib.ClearBackground(clear);

        Transform t = camera.Transform;
        Vector3 position = t.Position;
        var view = new RL.Camera3D
        {
            Position = RaylibFrame.ToRaylib(position),
            Target = RaylibFrame.ToRaylib(position + t.Forward),
            Up = RaylibFrame.ToRaylib(t.Up),
            FovY = camera.FieldOfView,
            Projection = RL.CameraProjection.Perspective,
        };
        RL.Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.Raylib.BeginMode3D(view);
        _shader.SetFrame(RaylibFrame.ToRaylib(position));
        Recorder.Camera(view, camera.NearClipPlane, camera.FarClipPlane, RaylibFrame.ToRaylib(position), clear, clears);

        ViewFrustum frustum = camera.GetFrustum();
        DrawOccluders(world, camera, frustum, position);
        long start = Stopwatch.GetTimestamp();
        DrawStatic(camera, frustum, position, world);
        long staticDone = Stopwatch.GetTimestamp();
        CollectDynamic(camera, frustum, position);
        DrawOpaque();
        long opaqueDone = Stopwatch.GetTimestamp();
        if (camera.ClearFlags == CameraClearFlags.Sky) _sky.Paint(camera, windowSize);
        _shadows.Paint(_shadowCasters, world.GroundProbe, position);
        long transparentStart = Stopwatch.GetTimestamp();
        DrawTransparent();
        _staticTicks += staticDone - start;
        _dynamicTicks += opaqueDone - staticDone + Stopwatch.GetTimestamp() - transparentStart;
        afterTransparent?.Invoke(camera);

        RL.Raylib.EndMode3D();
    }

    /// <summary>Fills the occlusion buffer with the nearest buildings in view.</summary>
    private void DrawOccluders(RenderWorld world, Camera camera, ViewFrustum frustum, Vector3 position)
    {
        _occlusion.Begin(camera);
        _occluders.Clear();
        IReadOnlyList<Occluder> occluders = world.Occluders;
        // By index: an interface's enumerator would be allocated every frame.
        for (int o = 0; o < occluders.Count; o++)
        {
            Bounds box = occluders[o].WorldBounds;
            if (box.IsEmpty) continue;
            float distance = Vector3.DistanceSquared(box.ClosestPoint(position), position);
            if (distance > OcclusionRange * OcclusionRange || !frustum.Intersects(box)) continue;
            _occluders.Add((distance, box));
        }
        _occluders.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _occluders.Count && i < MaxOccluders; i++) _occlusion.AddOccluder(_occluders[i].Box);
    }

    /// <summary>In the frustum, within its layer's cull distance, and not hidden behind the occluders.</summary>
    private bool InView(Camera camera, ViewFrustum frustum, int layer, Vector3 cullPoint, Bounds bounds) =>
        camera.WithinCullDistance(layer, cullPoint) && frustum.Intersects(bounds) && !_occlusion.IsHidden(bounds);

    private void DrawStatic(Camera camera, ViewFrustum frustum, Vector3 position, RenderWorld world)
    {
        _shader.SetSurface(0f, windowGrid: true);
        RL.Material material = _shader.SingleMaterial;
        SetColor(ref material, Rgba.White);
        _chunks.Clear();
        IReadOnlyList<StaticChunks.Chunk> all = _chunksOnGpu.All;
        for (int i = 0; i < all.Count; i++)
        {
            StaticChunks.Chunk chunk = all[i];
            Vector3 nearest = chunk.Bounds.ClosestPoint(position);
            if (!InView(camera, frustum, chunk.Layer, nearest, chunk.Bounds)) continue;
            _chunks.Add((Vector3.DistanceSquared(nearest, position), chunk));
        }
        // Nearest first: the depth test then rejects most hidden facades before they are shaded.
        _chunks.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, chunk) in _chunks)
        {
            RL.Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
            Recorder.Chunk(chunk.Mesh);
            LastDrawCalls++;
        }
        // Merged renderers that someone watches still learn whether this camera saw them.
        RefreshWatchedBatched(world);
        foreach (MeshRenderer renderer in _watchedBatched)
        {
            if (renderer.WorldIndex < 0) continue;
            Bounds bounds = renderer.WorldBounds;
            if (InView(camera, frustum, renderer.Layer, bounds.Center, bounds)) MarkSeen(renderer);
        }
    }

    /// <summary>The merged renderers with visibility listeners, found again only when merging or listening changed.</summary>
    private void RefreshWatchedBatched(RenderWorld world)
    {
        var versions = (_batcher.MembershipVersion, world.ListenersVersion);
        if (versions == _watchedVersions) return;
        _watchedVersions = versions;
        _watchedBatched.Clear();
        foreach (MeshRenderer renderer in world.Renderers)
            if (renderer.HasVisibilityListeners && _batcher.IsBatched(renderer)) _watchedBatched.Add(renderer);
    }

    private void MarkSeen(MeshRenderer renderer)
    {
        if (renderer.SeenStamp == _stamp) return;
        renderer.SeenStamp = _stamp;
        _seen.Add(renderer);
    }

    /// <summary>The renderers drawn one by one that this camera sees, found through the index's cells in view.</summary>
    private void CollectDynamic(Camera camera, ViewFrustum frustum, Vector3 position)
    {
        foreach (List<Instance> list in _opaque.Values) list.Clear();
        _transparent.Clear();
        _shadowCasters.Clear();
        var collector = new DynamicCollector(this, camera, frustum, position);
        _index.Query(frustum, _cellVisible, ref collector);
    }

    private void Collect(MeshRenderer renderer, in Matrix4x4 model, in Bounds bounds, Camera camera, in ViewFrustum frustum, Vector3 position)
    {
        if (!InView(camera, frustum, renderer.Layer, bounds.Center, bounds)) return;
        MarkSeen(renderer);
        if (renderer.CastBlobShadow) _shadowCasters.Add(renderer);

        Material material = renderer.Material;
        if (material.Transparent)
        {
            _transparent.Add((Vector3.DistanceSquared(bounds.Center, position), renderer, model));
            return;
        }
        var key = new DrawKey(renderer.Mesh!, material.WindowGrid, material.DoubleSided);
        if (!_opaque.TryGetValue(key, out List<Instance>? instances))
        {
            instances = new List<Instance>();
            _opaque.Add(key, instances);
        }
        instances.Add(new Instance(model, material.Color, Glow(material)));
    }

    private readonly struct DynamicCollector(SceneRenderer owner, Camera camera, ViewFrustum frustum, Vector3 position) : IRendererVisitor
    {
        public void Visit(MeshRenderer renderer, in Matrix4x4 model, in Bounds bounds) => owner.Collect(renderer, model, bounds, camera, frustum, position);
    }

    private void DrawOpaque()
    {
        List<DrawKey>? unused = null;
        foreach (var (key, instances) in _opaque)
        {
            if (instances.Count == 0)
            {
                (unused ??= new()).Add(key);
                continue;
            }
            if (_meshes.Get(key.Mesh) is not { } gpu) continue;
            if (key.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            if (instances.Count >= InstancingThreshold) DrawInstanced(gpu, key, instances);
            else
            {
                _shader.SetSurface(0f, key.WindowGrid);
                RL.Material material = _shader.SingleMaterial;
                foreach (Instance instance in instances)
                {
                    RL.Color color = GpuMeshes.ToRaylib(instance.Color with { A = 1f });
                    SetColor(ref material, color);
                    _shader.SetSurface(instance.Glow, key.WindowGrid);
                    Matrix4x4 model = RaylibFrame.ToRaylib(instance.Model);
                    RL.Raylib.DrawMesh(gpu, material, model);
                    Recorder.Single(key.Mesh, gpu, model, color, instance.Glow, key.WindowGrid, key.DoubleSided, transparent: false);
                    LastDrawCalls++;
                }
            }
            if (key.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        }
        // Meshes that left the scene stop holding a slot (and their GPU copy can be collected).
        if (unused is not null) foreach (DrawKey key in unused) _opaque.Remove(key);
    }

    private void DrawInstanced(RL.Mesh gpu, DrawKey key, List<Instance> instances)
    {
        if (_instanceMatrices.Length < instances.Count) _instanceMatrices = new Matrix4x4[instances.Count * 2];
        for (int i = 0; i < instances.Count; i++)
        {
            Instance instance = instances[i];
            Matrix4x4 m = RaylibFrame.ToRaylib(instance.Model);
            // The bottom row of an affine transform is unused: it carries colour and glow to the shader.
            m.M41 = instance.Color.R;
            m.M42 = instance.Color.G;
            m.M43 = instance.Color.B;
            m.M44 = instance.Glow;
            _instanceMatrices[i] = m;
        }
        _shader.SetInstancedSurface(key.WindowGrid);
        RL.Raylib.DrawMeshInstanced(gpu, _shader.InstancedMaterial, _instanceMatrices, instances.Count);
        Recorder.Instanced(key.Mesh, gpu, _instanceMatrices.AsSpan(0, instances.Count), key.WindowGrid, key.DoubleSided);
        LastDrawCalls++;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        RL.Rlgl.DisableDepthMask();
        RL.Material material = _shader.SingleMaterial;
        foreach (var (_, renderer, model) in _transparent)
        {
            if (renderer.Mesh is not { } mesh || _meshes.Get(mesh) is not { } gpu) continue;
            Material surface = renderer.Material;
            if (surface.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
            RL.Color color = GpuMeshes.ToRaylib(surface.Color);
            SetColor(ref material, color);
            _shader.SetSurface(Glow(surface), surface.WindowGrid);
            Matrix4x4 raylibModel = RaylibFrame.ToRaylib(model);
            RL.Raylib.DrawMesh(gpu, material, raylibModel);
            Recorder.Single(mesh, gpu, raylibModel, color, Glow(surface), surface.WindowGrid, surface.DoubleSided, transparent: true);
            LastDrawCalls++;
            if (surface.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        }
        RL.Rlgl.EnableDepthMask();
    }

    private void ReportVisibility()
    {
        foreach (MeshRenderer renderer in _seenBefore)
            if (renderer.SeenStamp != _stamp) renderer.ReportVisibility(false);
        foreach (MeshRenderer renderer in _seen) renderer.ReportVisibility(true);
        (_seenBefore, _seen) = (_seen, _seenBefore);
        _seen.Clear();
    }

    private static float Glow(Material material) => material.Unlit ? 1f : material.Emissive;

    private static void SetColor(ref RL.Material material, Rgba color) => SetColor(ref material, GpuMeshes.ToRaylib(color));

    internal static unsafe void SetColor(ref RL.Material material, RL.Color color) =>
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = color;

    private readonly record struct DrawKey(Mesh Mesh, bool WindowGrid, bool DoubleSided);

    private readonly record struct Instance(Matrix4x4 Model, Rgba Color, float Glow);
}
