using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// Turns the physics' contact begin and end events (one per shape pair, possibly repeated) into one collision
/// enter per body pair that comes into contact. The physics sends no end when a body is removed or changes
/// motion type, so those changes call <see cref="Forget"/>, and bodies leave the world only through
/// <see cref="RemoveFromWorld"/>: a forgotten body's pairs that were not reported yet are never reported, even
/// when a callback earlier in the same <see cref="Dispatch"/> changed it.
/// </summary>
internal sealed class ContactTracker
{
    private readonly object _gate = new();
    private readonly Dictionary<ArbiterKey, (RigidBody A, RigidBody B)> _live = new();
    private readonly Dictionary<(ulong, ulong), int> _pairCounts = new();
    private readonly List<Begun> _begun = new();
    private readonly List<Begun> _dispatching = new();
    // The pair being reported; the ones after it in _dispatching are still to come.
    private int _dispatchAt = -1;
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;

    public ContactTracker()
    {
        _onBegin = OnBegin;
        _onEnd = OnEnd;
    }

    public int LivePairCount => _pairCounts.Count;

    public void Watch(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    private void Unwatch(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
    }

    /// <summary>Drops every contact of the body, in the physics and here, so that the next touch is a new contact.</summary>
    public void Forget(RigidBody body)
    {
        if (body.World is { } world)
            foreach (Arbiter arbiter in body.Contacts.ToArray()) world.Remove(arbiter);
        lock (_gate)
        {
            List<ArbiterKey>? stale = null;
            foreach ((ArbiterKey key, (RigidBody a, RigidBody b)) in _live)
                if (a == body || b == body) (stale ??= new List<ArbiterKey>()).Add(key);
            if (stale is not null)
                foreach (ArbiterKey key in stale)
                {
                    (RigidBody a, RigidBody b) = _live[key];
                    _live.Remove(key);
                    _pairCounts.Remove(PairOf(a, b));
                }
            _begun.RemoveAll(e => e.A == body || e.B == body);
        }
        for (int i = _dispatching.Count - 1; i > _dispatchAt; i--)
            if (_dispatching[i].A == body || _dispatching[i].B == body) _dispatching.RemoveAt(i);
    }

    /// <summary>Takes a body out of the world together with every contact it has, reported or not.</summary>
    public void RemoveFromWorld(World world, RigidBody body)
    {
        Forget(body);
        Unwatch(body);
        world.Remove(body);
    }

    /// <summary>Sends the collision enters of the step to both sides.</summary>
    public void Dispatch()
    {
        lock (_gate)
        {
            if (_begun.Count == 0) return;
            _dispatching.AddRange(_begun);
            _begun.Clear();
        }
        try
        {
            // Callbacks may change or remove bodies: Forget then takes their pairs out of the rest of this list.
            for (_dispatchAt = 0; _dispatchAt < _dispatching.Count; _dispatchAt++)
            {
                Begun e = _dispatching[_dispatchAt];
                Collider? a = ColliderOf(e.A, e.Key), b = ColliderOf(e.B, e.Key);
                if (a?.System is null || b?.System is null) continue;
                // Both reports are made before either callback runs: the pair reaches both sides even when the
                // first side's callback takes a body out of the world.
                Vector3 va = a.AttachedRigidbody?.PreStepVelocity ?? Vector3.Zero;
                Vector3 vb = b.AttachedRigidbody?.PreStepVelocity ?? Vector3.Zero;
                Vector3 normalTowardA = OrientToward(e.Normal, e.Point, e.A.Position);
                var toA = new Collision(b, vb - va, e.Point, normalTowardA);
                var toB = new Collision(a, va - vb, e.Point, -normalTowardA);
                CallbackDispatch.CollisionEnter(a, toA);
                CallbackDispatch.CollisionEnter(b, toB);
            }
        }
        finally
        {
            _dispatchAt = -1;
            _dispatching.Clear();
        }
    }

    private void OnBegin(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        RigidBody a = arbiter.Body1, b = arbiter.Body2;
        (Vector3 point, Vector3 normal) = FirstContact(ref data, a, b);
        lock (_gate)
        {
            if (!_live.TryAdd(key, (a, b))) return;
            var pair = PairOf(a, b);
            _pairCounts.TryGetValue(pair, out int count);
            _pairCounts[pair] = count + 1;
            if (count == 0) _begun.Add(new Begun(a, b, key, point, normal));
        }
    }

    private void OnEnd(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        lock (_gate)
        {
            if (!_live.Remove(key, out (RigidBody A, RigidBody B) bodies)) return;
            var pair = PairOf(bodies.A, bodies.B);
            if (_pairCounts.TryGetValue(pair, out int count) && count > 1) _pairCounts[pair] = count - 1;
            else _pairCounts.Remove(pair);
        }
    }

    private static (ulong, ulong) PairOf(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    /// <summary>A contact point and normal if the pair already touches; a predicted (swept) contact has none yet.</summary>
    private static (Vector3 Point, Vector3 Normal) FirstContact(ref ContactData data, RigidBody a, RigidBody b)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
            return ((Vector3)a.Position + (Vector3)data.Contact0.RelativePosition1, data.Contact0.Normal);
        Vector3 pa = a.Position, pb = b.Position;
        return ((pa + pb) * 0.5f, Vec.Normalized(pa - pb));
    }

    private static Vector3 OrientToward(Vector3 normal, Vector3 point, JVector target) =>
        Vector3.Dot(normal, (Vector3)target - point) < 0f ? -normal : normal;

    /// <summary>The collider of a body's side of a shape pair: a static body is one collider; a rigid body's shape is looked up.</summary>
    private static Collider? ColliderOf(RigidBody body, ArbiterKey key)
    {
        if (body.Tag is Collider own) return own;
        if (body.Tag is not Rigidbody rb) return null;
        foreach (var shape in body.Shapes)
            if ((shape.ShapeId == key.Key1 || shape.ShapeId == key.Key2) && shape is IColliderShape owner) return owner.Collider;
        return rb.Colliders.Count > 0 ? rb.Colliders[0] : null;
    }

    private readonly record struct Begun(RigidBody A, RigidBody B, ArbiterKey Key, Vector3 Point, Vector3 Normal);
}
