using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>A marker that faces the camera and grows with its ground distance, within limits, so it stays readable.</summary>
public sealed class BillBoardTarget : Component
{
    public float DistanceRatio = 0.01f;

    /// <summary>Smallest and largest uniform scale.</summary>
    public Vector2 ClampSize = new(1f, 1f);

    private Transform? _camera;

    protected override void Start() => _camera = Camera.Main?.Transform;

    protected override void Update()
    {
        _camera ??= Camera.Main?.Transform;
        if (_camera is null) return;
        Transform.Rotation = _camera.Rotation;
        float scale = Math.Clamp(Utils.DistanceFast(_camera.Position, Transform.Position) * DistanceRatio, ClampSize.X, MathF.Max(ClampSize.X, ClampSize.Y));
        Transform.LocalScale = new Vector3(scale);
    }
}
