using System.Numerics;

namespace Skidvane.Platform;

/// <summary>What a camera clears its picture to before drawing.</summary>
public enum CameraClearFlags { Sky, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its object's transform: it looks along the object's forward (+Z) with its up (+Y).
/// Cameras are drawn in order of <see cref="Depth"/>, lowest first. Screen points are window pixels with the
/// origin at the top-left, like the pointer.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const int LayerCount = 32;

    private float _fieldOfView = 60f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = MathF.Max(value, 0.01f);
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = MathF.Max(value, _nearClipPlane + 0.01f);
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Rgba BackgroundColor { get; set; } = RenderSettings.SkyHorizonColor;

    /// <summary>Drawing order and main-camera priority: higher is drawn later and wins the main camera.</summary>
    public float Depth { get; set; }

    /// <summary>Per layer, the distance beyond which its objects are not drawn; 0 means the far plane.</summary>
    public float[] LayerCullDistances { get; } = new float[LayerCount];

    /// <summary>Cull by straight distance to the camera (true) or by depth along the view direction (false).</summary>
    public bool LayerCullSpherical { get; set; } = true;

    /// <summary>Size in pixels of the picture this camera draws; the renderer keeps it at the window size.</summary>
    public Vector2 PixelSize { get; set; } = new(1920f, 1080f);

    public float Aspect => PixelSize.Y > 0f ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>The camera that game code means by "the camera": see <see cref="RenderWorld.MainCamera"/>.</summary>
    public static Camera? Main => GameEngine.HasCurrent ? RenderWorld.Current.MainCamera : null;

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>The distance at which objects of <paramref name="layer"/> stop being drawn.</summary>
    public float CullDistanceFor(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        float distance = LayerCullDistances[layer];
        return distance > 0f ? MathF.Min(distance, _farClipPlane) : _farClipPlane;
    }

    /// <summary>Whether a point on <paramref name="layer"/> is near enough to be drawn.</summary>
    public bool WithinCullDistance(int layer, Vector3 worldPoint)
    {
        float limit = CullDistanceFor(layer);
        Vector3 offset = worldPoint - Transform.Position;
        float distance = LayerCullSpherical ? offset.Length() : Vector3.Dot(offset, Transform.Forward);
        return distance <= limit;
    }

    /// <summary>World to camera space: +X right, +Y up, +Z along the view direction, in metres (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToCamera);
            return worldToCamera;
        }
    }

    /// <summary>
    /// A world point in window pixels (origin top-left) for a picture of <paramref name="pixelSize"/>; Z is the
    /// depth in metres in front of the camera, negative behind it (such points should not be drawn).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 pixelSize)
    {
        Vector3 local = Vector3.Transform(worldPoint, WorldToCameraMatrix);
        float depth = local.Z;
        float halfHeight = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = pixelSize.Y > 0f ? pixelSize.X / pixelSize.Y : 1f;
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (safeDepth * halfHeight * aspect);
        float ndcY = local.Y / (safeDepth * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * pixelSize.X, (1f - ndcY) * 0.5f * pixelSize.Y, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => WorldToScreenPoint(worldPoint, PixelSize);

    /// <summary>Whether a world point lies inside the picture and in front of the camera.</summary>
    public bool IsOnScreen(Vector3 worldPoint)
    {
        Vector3 p = WorldToScreenPoint(worldPoint);
        return p.Z > _nearClipPlane && p.X >= 0f && p.X <= PixelSize.X && p.Y >= 0f && p.Y <= PixelSize.Y;
    }

    /// <summary>The ray from the camera through a window pixel (origin top-left), with a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 pixelSize)
    {
        float halfHeight = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = pixelSize.Y > 0f ? pixelSize.X / pixelSize.Y : 1f;
        float ndcX = screenPoint.X / pixelSize.X * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / pixelSize.Y * 2f;
        var local = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, PixelSize);

    /// <summary>The six planes of the view volume for culling whole boxes (normals point inward).</summary>
    public ViewFrustum GetFrustum() => ViewFrustum.FromCamera(this);

    protected internal override void OnEnable() => GameObject.Engine.Services.Get<RenderWorld>().Add(this);
    protected internal override void OnDisable() => GameObject.Engine.Services.Get<RenderWorld>().Remove(this);
}
