using Jitter2.Collision;

namespace Skidvane.Platform;

/// <summary>Which pairs of layers (0–31) pass through each other; triggers obey it too.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly uint[] _ignored = new uint[32];

    public void Set(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    public bool Ignores(int a, int b) => (_ignored[a] & (1u << b)) != 0;

    public bool Ignores(Collider a, Collider b) => Ignores(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>The layers (one bit each) that <paramref name="layer"/> meets.</summary>
    public uint Meets(int layer) => ~_ignored[layer];

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}

/// <summary>Keeps colliders of ignored layer pairs out of the contact search.</summary>
internal sealed class LayerBroadPhaseFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix _matrix;

    public LayerBroadPhaseFilter(LayerCollisionMatrix matrix) => _matrix = matrix;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not IColliderShape a || proxyB is not IColliderShape b || !_matrix.Ignores(a.Collider, b.Collider);
}
