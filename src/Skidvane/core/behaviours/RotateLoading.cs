using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Spins a loading indicator about its screen axis.</summary>
public sealed class RotateLoading : Component
{
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float Speed;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, Speed * Time.DeltaTime));
}
