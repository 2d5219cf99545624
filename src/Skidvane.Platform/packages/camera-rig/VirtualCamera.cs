using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A camera position that the <see cref="CameraBrain"/> may hand to the main camera: the enabled one with the
/// highest <see cref="Priority"/> wins (the most recently enabled among equals). The virtual camera's own transform
/// is its current pose. Disabling and enabling it again makes its next pose a snap, without damping, which is how
/// game code cuts the camera to a new place.
/// </summary>
public abstract class VirtualCamera : Component
{
    private bool _snapNext = true;

    public int Priority { get; set; } = 10;

    /// <summary>The object whose position the camera keeps its offset from.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The object the camera aims at; <see cref="Follow"/> when none is set.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Roll about the viewing direction (the dutch angle), in degrees, as the z of Euler angles.</summary>
    public float Roll { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Order in which cameras were last enabled; the newest wins a tie of priorities.</summary>
    internal long EnableOrder { get; private set; }

    /// <summary>Whether the next pose is taken without damping.</summary>
    public bool SnapPending => _snapNext;

    /// <summary>The enabled cameras of the current engine.</summary>
    internal static IReadOnlyList<VirtualCamera> AllEnabled => LiveCameras.Of(GameEngine.Current).Enabled;

    /// <summary>Makes the next pose a snap, as disabling and enabling does.</summary>
    public void Snap() => _snapNext = true;

    protected internal override void OnEnable()
    {
        _snapNext = true;
        LiveCameras live = LiveCameras.Of(GameObject.Engine);
        EnableOrder = ++live.EnableCounter;
        if (!live.Enabled.Contains(this)) live.Enabled.Add(this);
    }

    protected internal override void OnDisable() => LiveCameras.Of(GameObject.Engine).Enabled.Remove(this);

    protected internal override void OnDestroy() => LiveCameras.Of(GameObject.Engine).Enabled.Remove(this);

    /// <summary>One engine's enabled virtual cameras and the count of enables that orders them.</summary>
    private sealed class LiveCameras
    {
        public readonly List<VirtualCamera> Enabled = new();
        public long EnableCounter;

        public static LiveCameras Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new LiveCameras());
    }

    /// <summary>Moves the camera one frame toward where it wants to be and returns its pose.</summary>
    public CameraPose Evaluate(float deltaTime)
    {
        bool snap = _snapNext;
        _snapNext = false;
        (Vector3 position, Quaternion aim) = Solve(deltaTime, snap);
        Quaternion rotation = Quaternion.Normalize(aim * Rotation.Euler(0f, 0f, Roll));
        Transform.SetPositionAndRotation(position, rotation);
        return new CameraPose(position, rotation, FieldOfView);
    }

    /// <summary>The camera's position and its rotation before roll; <paramref name="snap"/> asks for no damping.</summary>
    protected abstract (Vector3 Position, Quaternion Rotation) Solve(float deltaTime, bool snap);

    /// <summary>The aim at the look-at target from <paramref name="position"/>, or <paramref name="fallback"/> without one.</summary>
    protected Quaternion AimFrom(Vector3 position, Vector3 lookAtOffset, Quaternion fallback)
    {
        Transform? target = LookAt ?? Follow;
        if (target is null) return fallback;
        Vector3 direction = target.Position + lookAtOffset - position;
        return direction.LengthSquared() < 1e-8f ? fallback : Rotation.LookRotation(direction);
    }

    /// <summary>Yaw of a transform's forward in degrees, as the world's yaw counts (+Z is 0, +X is 90).</summary>
    protected static float HeadingOf(Transform target)
    {
        Vector3 forward = target.Forward;
        Vector3 flat = Vec.Flat(forward);
        if (flat.LengthSquared() < 1e-8f) flat = Vec.Flat(target.Up * -MathF.Sign(forward.Y));
        return MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
    }

    protected static Quaternion YawRotation(float degrees) => Rotation.Euler(0f, degrees, 0f);
}
