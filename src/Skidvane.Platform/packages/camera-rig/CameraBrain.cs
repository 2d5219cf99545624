namespace Skidvane.Platform;

/// <summary>
/// Sits on the main camera's object and, after every other update of the frame, moves it to the pose of the
/// live virtual camera: the enabled one with the highest priority, the most recently enabled among equals. With
/// no enabled virtual camera the main camera is left where other code puts it (the garage drives it directly).
/// A change of live camera cuts, or blends over <see cref="BlendSeconds"/> when that is above zero. The field of
/// view goes to the <see cref="Camera"/> on the same object.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private CameraPose _blendFrom;
    private float _blendElapsed = float.PositiveInfinity;

    /// <summary>Length of the ease between two live cameras; zero cuts.</summary>
    public float BlendSeconds { get; set; }

    public VirtualCamera? LiveCamera => _live;

    /// <summary>The field of view of the pose last applied.</summary>
    public float FieldOfView { get; private set; } = 60f;

    protected internal override void LateUpdate()
    {
        VirtualCamera? next = PickLive();
        if (next is null)
        {
            _live = null;
            return;
        }
        if (next != _live)
        {
            if (_live is not null && BlendSeconds > 0f)
            {
                _blendFrom = new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
                _blendElapsed = 0f;
            }
            _live = next;
        }

        CameraPose pose = next.Evaluate(Time.DeltaTime);
        if (_blendElapsed < BlendSeconds)
        {
            _blendElapsed += Time.DeltaTime;
            pose = CameraPose.Lerp(_blendFrom, pose, Mathf.SmoothStep(0f, 1f, _blendElapsed / BlendSeconds));
        }
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        FieldOfView = pose.FieldOfView;
        if (GetComponent<Camera>() is { } lens) lens.FieldOfView = pose.FieldOfView;
    }

    private static VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera camera in VirtualCamera.AllEnabled)
        {
            if (!camera.IsActiveAndEnabled) continue;
            if (best is null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.EnableOrder > best.EnableOrder))
                best = camera;
        }
        return best;
    }
}
