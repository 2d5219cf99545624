using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// Finds trigger overlaps after every step and sends enter (first step), stay (every later step) and exit.
/// A pair counts when at least one side belongs to a rigid body, kinematic or sleeping included; two triggers
/// can form a pair. A side that is disabled, deactivated or destroyed, or whose collider moves to another
/// rigid body, ends its pairs with an exit on the next pass.
/// <para>
/// Each side's collider object hears a pair, and so does its rigid body's object when that is another one.
/// The exit goes to exactly the objects that heard the enter, as they were then: a pair whose enter never
/// went out (a callback earlier in the same pass ended it) ends silently.
/// </para>
/// </summary>
internal sealed class TriggerPass
{
    private readonly PhysicsSystem _system;
    // Overlaps are found by querying this tree, never from its own pair list: telling it to track no pairs
    // saves the bookkeeping that every moving trigger would otherwise cost on each step.
    private readonly DynamicTree _tree = new(static (_, _) => false);
    private readonly List<TriggerVolume> _volumes = new();
    private readonly List<TriggerVolume> _moved = new();
    private readonly Dictionary<long, TriggerPair> _pairs = new();
    private List<TriggerPair> _events = new();
    private List<TriggerPair> _endedPairs = new();
    private List<TriggerPair> _dispatchingEvents = new();
    private List<TriggerPair> _dispatchingEnded = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly Stack<TriggerPair> _spare = new();
    private int _stamp;

    public TriggerPass(PhysicsSystem system) => _system = system;

    public DynamicTree Tree => _tree;

    public int PairCount => _pairs.Count;

    public void Add(Collider c)
    {
        var volume = new TriggerVolume(c, this);
        volume.SyncPose();
        c.Binding.Trigger = volume;
        _volumes.Add(volume);
        _tree.AddProxy(volume, false);
        c.Transform.Watch(volume);
    }

    /// <summary>Shape or owner changed: rebuild in place, keeping the pairs.</summary>
    public void Rebuild(Collider c)
    {
        if (c.Binding.Trigger is not { } volume) return;
        volume.BuildShape(c.Transform.LossyScale);
        volume.SyncPose();
        _tree.Update(volume);
        if (volume.Shape is null) Log.Warning($"{c.GetType().Name} on '{c.Name}' cannot be a trigger; it reports no overlaps.");
    }

    public void Remove(Collider c)
    {
        if (c.Binding.Trigger is not { } volume) return;
        _tree.RemoveProxy(volume);
        _volumes.Remove(volume);
        c.Transform.Unwatch(volume);
        volume.Removed = true;
        c.Binding.Trigger = null;
        EndPairsOf(c);
    }

    /// <summary>Ends the pairs of a collider that left the physics; the exits go out on the next pass.</summary>
    public void EndPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        List<TriggerPair>? ended = null;
        foreach (TriggerPair pair in _pairs.Values)
            if (pair.A == c || pair.B == c) (ended ??= new List<TriggerPair>()).Add(pair);
        if (ended is null) return;
        foreach (TriggerPair pair in ended) End(pair);
    }

    private void End(TriggerPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.Live = false;
        _endedPairs.Add(pair);
    }

    /// <summary>A volume's transform changed: it follows at the next <see cref="SyncPoses"/>.</summary>
    public void MarkMoved(TriggerVolume volume)
    {
        if (volume.MoveQueued || volume.Removed) return;
        volume.MoveQueued = true;
        _moved.Add(volume);
    }

    /// <summary>Moved triggers follow their transforms; the transforms said which moved, so the others cost nothing.</summary>
    public void SyncPoses()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            TriggerVolume volume = _moved[i];
            volume.MoveQueued = false;
            if (volume.Removed) continue;
            volume.SyncPose();
            if (volume.Collider.Binding.Trigger == volume) _tree.Update(volume);
        }
        _moved.Clear();
    }

    public void Run(IReadOnlyList<Rigidbody> bodies)
    {
        _stamp++;
        for (int i = 0; i < _volumes.Count; i++)
            if (_volumes[i].Collider.AttachedRigidbody is not null) QueryFromMovingTrigger(_volumes[i]);
        for (int i = 0; i < bodies.Count; i++)
            foreach (Collider solid in bodies[i].Colliders)
                QueryFromBodyCollider(solid);

        int firstApart = _endedPairs.Count;
        foreach (TriggerPair pair in _pairs.Values)
            if (pair.Stamp != _stamp) _endedPairs.Add(pair);
        for (int i = firstApart; i < _endedPairs.Count; i++)
        {
            _pairs.Remove(_endedPairs[i].Key);
            _endedPairs[i].Live = false;
        }
        Dispatch();
    }

    private void QueryFromMovingTrigger(TriggerVolume volume)
    {
        if (volume.Shape is null) return;
        Collider self = volume.Collider;
        int layer = self.GameObject.Layer;
        JBoundingBox box = volume.WorldBoundingBox;

        if ((_system.Layers.Meets(layer) & _system.Colliders.StaticLayers) == 0) QueryBodies(volume, box);
        else
        {
            // A large volume (one carried around with the player) meets a thousand shapes a step, most of them on
            // layers it ignores: that test comes first, being the cheapest.
            _hits.Clear();
            _system.World.DynamicTree.Query(_hits, box);
            foreach (IDynamicTreeProxy proxy in _hits)
            {
                if (proxy is not IColliderShape owner || _system.Layers.Ignores(layer, owner.Collider.GameObject.Layer)) continue;
                if (proxy is not RigidBodyShape { RigidBody: { } body } shape) continue;
                Collider other = owner.Collider;
                if (!Eligible(self, other)) continue;
                if (volume.Overlaps(shape, body.Orientation, body.Position)) Touch(self, other);
            }
        }

        _hits.Clear();
        _tree.Query(_hits, box);
        foreach (IDynamicTreeProxy proxy in _hits)
        {
            if (proxy is not TriggerVolume other || other == volume || _system.Layers.Ignores(layer, other.Collider.GameObject.Layer)) continue;
            if (!Eligible(self, other.Collider)) continue;
            if (volume.Overlaps(other)) Touch(self, other.Collider);
        }
    }

    /// <summary>
    /// A moving trigger that meets no layer holding static colliders can only touch the rigid bodies' shapes: those
    /// few are tested directly, rather than walking the world's tree through the whole static city around it.
    /// </summary>
    private void QueryBodies(TriggerVolume volume, in JBoundingBox box)
    {
        Collider self = volume.Collider;
        uint meets = _system.Layers.Meets(self.GameObject.Layer);
        IReadOnlyList<Rigidbody> bodies = _system.Bodies.All;
        for (int i = 0; i < bodies.Count; i++)
        {
            List<Collider> colliders = bodies[i].Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                Collider other = colliders[c];
                if ((meets & (1u << other.GameObject.Layer)) == 0 || other.Binding.Shapes is not { } shapes || !Eligible(self, other)) continue;
                foreach (RigidBodyShape shape in shapes)
                {
                    if (shape.RigidBody is not { } body || !Overlap(box, shape.WorldBoundingBox)) continue;
                    if (volume.Overlaps(shape, body.Orientation, body.Position))
                    {
                        Touch(self, other);
                        break;
                    }
                }
            }
        }
    }

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>A body's solid collider against the static triggers (triggers on bodies were tested from their side).</summary>
    private void QueryFromBodyCollider(Collider solid)
    {
        if (solid.Binding.Shapes is not { } shapes) return;
        foreach (RigidBodyShape shape in shapes)
        {
            if (shape.RigidBody is not { } body) continue;
            _hits.Clear();
            _tree.Query(_hits, shape.WorldBoundingBox);
            foreach (IDynamicTreeProxy proxy in _hits)
            {
                if (proxy is not TriggerVolume volume || volume.Collider.AttachedRigidbody is not null) continue;
                if (!Eligible(volume.Collider, solid)) continue;
                if (volume.Overlaps(shape, body.Orientation, body.Position)) Touch(volume.Collider, solid);
            }
        }
    }

    private bool Eligible(Collider a, Collider b)
    {
        if (a == b || b.System is null || a.IsDestroyed || b.IsDestroyed) return false;
        Rigidbody? ra = a.AttachedRigidbody, rb = b.AttachedRigidbody;
        if (ra is null && rb is null) return false;
        if (ra is not null && ra == rb) return false;
        return !_system.Layers.Ignores(a, b);
    }

    private void Touch(Collider a, Collider b)
    {
        // The pair is keyed by both ids in order, so that a pair found from both sides is one pair.
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out TriggerPair? pair))
        {
            if (pair.Stamp == _stamp) return;
            if (pair.BodyA == a.AttachedRigidbody && pair.BodyB == b.AttachedRigidbody)
            {
                pair.Stamp = _stamp;
                pair.Phase = CallbackDispatch.TriggerPhase.Stay;
                _events.Add(pair);
                return;
            }
            // A side now moves with another body (or with none): the objects told before leave, the new ones enter.
            End(pair);
        }
        pair = _spare.Count > 0 ? _spare.Pop() : new TriggerPair();
        pair.Begin(key, a, b, _stamp);
        _pairs.Add(key, pair);
        _events.Add(pair);
    }

    /// <summary>Exits first (disabled sides, then pairs that came apart), then enters and stays in the order found.</summary>
    private void Dispatch()
    {
        // Callbacks may disable colliders, which ends pairs: those go to fresh lists for the next pass.
        (_dispatchingEnded, _endedPairs) = (_endedPairs, _dispatchingEnded);
        (_dispatchingEvents, _events) = (_events, _dispatchingEvents);
        foreach (TriggerPair pair in _dispatchingEnded)
            for (int i = 0; i < TriggerPair.Listeners; i++)
                if (pair.Heard(i)) CallbackDispatch.Trigger(pair.Listener(i)!, pair.OtherOf(i), CallbackDispatch.TriggerPhase.Exit);
        foreach (TriggerPair pair in _dispatchingEvents)
        {
            // A pair that an earlier callback ended is skipped; one under way is told to all its listeners.
            if (!pair.Live) continue;
            for (int i = 0; i < TriggerPair.Listeners; i++)
            {
                if (pair.Listener(i) is not { } listener) continue;
                if (pair.Phase == CallbackDispatch.TriggerPhase.Enter)
                {
                    if (CallbackDispatch.Trigger(listener, pair.OtherOf(i), CallbackDispatch.TriggerPhase.Enter)) pair.MarkHeard(i);
                }
                else if (pair.Heard(i)) CallbackDispatch.Trigger(listener, pair.OtherOf(i), CallbackDispatch.TriggerPhase.Stay);
            }
        }
        foreach (TriggerPair pair in _dispatchingEnded)
        {
            // A spare pair forgets its colliders: held on to, they would keep destroyed objects, and whole scenes behind them, alive.
            pair.Forget();
            _spare.Push(pair);
        }
        _dispatchingEnded.Clear();
        _dispatchingEvents.Clear();
    }

    /// <summary>Two colliders inside one another, and the objects that hear about it.</summary>
    private sealed class TriggerPair
    {
        /// <summary>Side A's object, A's body object, side B's object, B's body object.</summary>
        public const int Listeners = 4;

        private readonly GameObject?[] _listeners = new GameObject?[Listeners];
        private int _heard;

        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>The bodies the sides moved with when the pair began.</summary>
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public int Stamp;
        public CallbackDispatch.TriggerPhase Phase;
        public bool Live;

        public void Begin(long key, Collider a, Collider b, int stamp)
        {
            Key = key;
            A = a;
            B = b;
            BodyA = a.AttachedRigidbody;
            BodyB = b.AttachedRigidbody;
            Stamp = stamp;
            Phase = CallbackDispatch.TriggerPhase.Enter;
            Live = true;
            _heard = 0;
            _listeners[0] = a.GameObject;
            _listeners[1] = BodyA?.GameObject is { } bodyA && bodyA != a.GameObject ? bodyA : null;
            _listeners[2] = b.GameObject;
            _listeners[3] = BodyB?.GameObject is { } bodyB && bodyB != b.GameObject ? bodyB : null;
        }

        public void Forget()
        {
            A = B = null!;
            BodyA = BodyB = null;
            Array.Clear(_listeners);
        }

        public GameObject? Listener(int i) => _listeners[i];

        /// <summary>The collider a listener hears about: the other side's.</summary>
        public Collider OtherOf(int i) => i < 2 ? B : A;

        public bool Heard(int i) => (_heard & (1 << i)) != 0;

        public void MarkHeard(int i) => _heard |= 1 << i;
    }
}
