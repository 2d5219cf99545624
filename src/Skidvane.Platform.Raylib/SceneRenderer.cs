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
    private readonly StaticBatches _batcher = new();
    private readonly StaticChunks _chunksOnGpu = new();
    private readonly WorldShader _shader = new();
    private readonly SkyPainter _sky = new();
    private readonly BlobShadows _shadows = new();
    private readonly Dictionary<DrawKey, List<Instance>> _opaque = new();
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 Model)> _transparent = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly HashSet<MeshRenderer> _seenThisFrame = new();
    private readonly List<MeshRenderer> _seenLastFrame = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<(float Distance, StaticChunks.Chunk Chunk)> _chunks = new();
    private readonly OcclusionBuffer _occlusion = new();
    private readonly List<(float Distance, Bounds Box)> _occluders = new();
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];

    public int LastDrawCalls { get; private set; }
    public int StaticChunkCount => _chunksOnGpu.Count;

    /// <summary>Merges static geometry now (scene activation) rather than on the first drawn frame.</summary>
    public void PrepareStatic(RenderWorld world)
    {
        _batcher.Sync(world);
        _chunksOnGpu.Sync(_batcher);
    }

    /// <param name="inMainCamera">
    /// Drawn last in the main camera's 3D pass: the world's texts, tested against the depth of the solid geometry and
    /// over the translucent boards they are written on.
    /// </param>
    public void Draw(RenderWorld world, Vector2 windowSize, Action<Camera>? inMainCamera = null)
    {
        LastDrawCalls = 0;
        PrepareStatic(world);
        _seenThisFrame.Clear();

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
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                RL.Raylib.ClearBackground(GpuMeshes.ToRaylib(RenderSettings.SkyHorizonColor));
                break;
            case CameraClearFlags.SolidColor:
                RL.Raylib.ClearBackground(GpuMeshes.ToRaylib(camera.BackgroundColor));
                break;
        }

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

        ViewFrustum frustum = camera.GetFrustum();
        DrawOccluders(world, camera, frustum, position);
        DrawStatic(camera, frustum, position, world);
        CollectDynamic(world, camera, frustum, position);
        DrawOpaque();
        if (camera.ClearFlags == CameraClearFlags.Sky) _sky.Paint(camera, windowSize);
        _shadows.Paint(_shadowCasters, world.GroundProbe, position);
        DrawTransparent();
        afterTransparent?.Invoke(camera);

        RL.Raylib.EndMode3D();
    }

    /// <summary>Fills the occlusion buffer with the nearest buildings in view.</summary>
    private void DrawOccluders(RenderWorld world, Camera camera, ViewFrustum frustum, Vector3 position)
    {
        _occlusion.Begin(camera);
        _occluders.Clear();
        foreach (Occluder occluder in world.Occluders)
        {
            Bounds box = occluder.WorldBounds;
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
            LastDrawCalls++;
        }
        // Merged renderers that someone watches still learn whether this camera saw them.
        foreach (MeshRenderer renderer in world.Renderers)
        {
            if (!renderer.HasVisibilityListeners || !_batcher.IsBatched(renderer)) continue;
            Bounds bounds = renderer.WorldBounds;
            if (InView(camera, frustum, renderer.Layer, bounds.Center, bounds)) _seenThisFrame.Add(renderer);
        }
    }

    private void CollectDynamic(RenderWorld world, Camera camera, ViewFrustum frustum, Vector3 position)
    {
        foreach (List<Instance> list in _opaque.Values) list.Clear();
        _transparent.Clear();
        _shadowCasters.Clear();
        foreach (MeshRenderer renderer in world.Renderers)
        {
            Mesh? mesh = renderer.Mesh;
            if (mesh is null || _batcher.IsBatched(renderer)) continue;
            Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
            Bounds bounds = mesh.Bounds.Transformed(model);
            if (!InView(camera, frustum, renderer.Layer, bounds.Center, bounds)) continue;
            _seenThisFrame.Add(renderer);
            if (renderer.CastBlobShadow) _shadowCasters.Add(renderer);

            Material material = renderer.Material;
            if (material.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(bounds.Center, position), renderer, model));
                continue;
            }
            var key = new DrawKey(mesh, material.WindowGrid, material.DoubleSided);
            if (!_opaque.TryGetValue(key, out List<Instance>? instances))
            {
                instances = new List<Instance>();
                _opaque.Add(key, instances);
            }
            instances.Add(new Instance(model, material.Color, Glow(material)));
        }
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
                    SetColor(ref material, instance.Color with { A = 1f });
                    _shader.SetSurface(instance.Glow, key.WindowGrid);
                    RL.Raylib.DrawMesh(gpu, material, RaylibFrame.ToRaylib(instance.Model));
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
            SetColor(ref material, surface.Color);
            _shader.SetSurface(Glow(surface), surface.WindowGrid);
            RL.Raylib.DrawMesh(gpu, material, RaylibFrame.ToRaylib(model));
            LastDrawCalls++;
            if (surface.DoubleSided) RL.Rlgl.EnableBackfaceCulling();
        }
        RL.Rlgl.EnableDepthMask();
    }

    private void ReportVisibility()
    {
        foreach (MeshRenderer renderer in _seenLastFrame)
            if (!_seenThisFrame.Contains(renderer)) renderer.ReportVisibility(false);
        _seenLastFrame.Clear();
        foreach (MeshRenderer renderer in _seenThisFrame)
        {
            renderer.ReportVisibility(true);
            _seenLastFrame.Add(renderer);
        }
    }

    private static float Glow(Material material) => material.Unlit ? 1f : material.Emissive;

    private static unsafe void SetColor(ref RL.Material material, Rgba color) =>
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = GpuMeshes.ToRaylib(color);

    private readonly record struct DrawKey(Mesh Mesh, bool WindowGrid, bool DoubleSided);

    private readonly record struct Instance(Matrix4x4 Model, Rgba Color, float Glow);
}
