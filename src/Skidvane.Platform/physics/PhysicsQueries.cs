/*
 * Answers ray, swept-sphere and overlap queries against the world's tree of solid shapes, a
 * separate trigger tree and a list of terrains. Public methods check their input, flush the
 * collider registry and only then search. The tree filters read the layer mask and ignored body
 * from fields, so those must be set before a search starts. Because of these fields and the shared
 * candidate list, two queries on one instance must not overlap in time. Rays test terrain through
 * its own grid, while the sphere queries rely on the trees alone.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>Ray, sphere and overlap queries over the solid colliders and, when asked, the triggers.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsSystem _system;
    private readonly DynamicTree.RayCastFilterPre _solidPre;
    private readonly DynamicTree.RayCastFilterPre _triggerPre;
    private readonly DynamicTree.RayCastFilterPost _outsideOnly;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Reused by the queries that gather candidates, to avoid a new list per call; it must be
    /// cleared before each tree query, which adds to it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // The filters are made once; these fields carry the current query's settings into them.
    private int _mask;
    /// <summary>
    /// Only the wheels' ray sets a body here; null means no body is skipped.
    /// </summary>
    private RigidBody? _ignoredBody;

    public PhysicsQueries(PhysicsSystem system)
    {
        _system = system;
        // Terrain is left out because Cast tests it separately with RaycastGrid.
        _solidPre = proxy => proxy is IColliderShape s && s.Collider is not TerrainCollider && Accepts(s.Collider) && (_ignoredBody is null || (proxy as RigidBodyShape)?.RigidBody != _ignoredBody);
        _triggerPre = proxy => proxy is TriggerVolume v && v.Shape is not null && Accepts(v.Collider);
        // A zero normal means the ray started inside the shape, so such a hit is dropped and the
        // ray can go on to what lies beyond.
        _outsideOnly = result => result.Normal != JVector.Zero;
        // Unlike the solid ray filter, this one lets terrain through, since SphereCast has no grid
        // pass, and it does not look at the ignored body.
        _sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Collider);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: a mask of 12 has bits 2 and 3 set, so layer 3 (1
    /// &lt;&lt; 3 = 8) passes and layer 4 (16) does not. A collider with no System is refused
    /// whatever its layer.
    /// </summary>
    private bool Accepts(Collider c) => c.System is not null && (_mask & (1 << c.GameObject.Layer)) != 0;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, ref maxDistance, origin)) return false;
        _system.Colliders.Flush();
        return Cast(origin, direction, maxDistance, layerMask, hitTriggers, null, out hit);
    }

    /// <summary>The wheels' ray: solid colliders only, never the car's own body, no flush (it runs inside the step).</summary>
    internal bool CastForWheel(Vector3 origin, Vector3 direction, float maxDistance, RigidBody ownBody, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, Physics.DefaultRaycastLayers, false, ownBody, out hit);

    /// <summary>
    /// Finds the nearest hit by searching solids, terrains and triggers in turn, each limited to
    /// the best distance so far. With a limit of 100, a solid at 40 cuts the terrain search to 40,
    /// and terrain at 25 then cuts the trigger search to 25. The direction must already have unit
    /// length, because lambda is stored as the distance; CastForWheel does not go through Prepare,
    /// so its caller must see to that.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        _mask = layerMask;
        _ignoredBody = ignore;
        bool found = false;
        float best = maxDistance;
        if (_system.World.DynamicTree.RayCast(origin, direction, best, _solidPre, _outsideOnly, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            && proxy is IColliderShape solid)
        {
            hit = new RaycastHit(origin + direction * lambda, normal, lambda, solid.Collider);
            best = lambda;
            found = true;
        }
        IReadOnlyList<TerrainCollider> terrains = _system.Colliders.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            TerrainCollider terrain = terrains[i];
            if (!Accepts(terrain) || !terrain.RaycastGrid(origin, direction, best, out float distance, out Vector3 surface)) continue;
            hit = new RaycastHit(origin + direction * distance, surface, distance, terrain);
            best = distance;
            found = true;
        }
        if (hitTriggers && _system.Triggers.Tree.RayCast(origin, direction, best, _triggerPre, _outsideOnly, out proxy, out normal, out lambda)
            && proxy is TriggerVolume volume)
        {
            hit = new RaycastHit(origin + direction * lambda, normal, lambda, volume.Collider);
            found = true;
        }
        // Drops the reference so that the body is not kept alive by this object between queries.
        _ignoredBody = null;
        return found;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!Prepare(ref direction, ref maxDistance, origin)) return Array.Empty<RaycastHit>();
        _system.Colliders.Flush();
        _mask = layerMask;
        // Keyed by collider, so one made of several shapes gives a single hit: shapes met at 4 and
        // 7 leave only the one at 4.
        var nearest = new Dictionary<Collider, RaycastHit>();
        JVector o = origin, d = direction;

        _candidates.Clear();
        // This tree query takes no length, so it can return shapes beyond maxDistance; the exact
        // shape test below checks the distance.
        _system.World.DynamicTree.Query(_candidates, o, d);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not (RigidBodyShape shape and IColliderShape owner) || owner.Collider is TerrainCollider || !Accepts(owner.Collider)) continue;
            if (shape.RayCast(o, d, out JVector normal, out float lambda) && normal != JVector.Zero && lambda <= maxDistance)
                KeepNearest(nearest, new RaycastHit(origin + direction * lambda, normal, lambda, owner.Collider));
        }
        foreach (TerrainCollider terrain in _system.Colliders.Terrains)
            if (Accepts(terrain) && terrain.RaycastGrid(origin, direction, maxDistance, out float distance, out Vector3 surface))
                KeepNearest(nearest, new RaycastHit(origin + direction * distance, surface, distance, terrain));
        if (hitTriggers)
        {
            _candidates.Clear();
            _system.Triggers.Tree.Query(_candidates, o, d);
            foreach (IDynamicTreeProxy proxy in _candidates)
            {
                if (proxy is not TriggerVolume volume || volume.Shape is null || !Accepts(volume.Collider)) continue;
                if (volume.RayCast(o, d, out JVector normal, out float lambda) && normal != JVector.Zero && lambda <= maxDistance)
                    KeepNearest(nearest, new RaycastHit(origin + direction * lambda, normal, lambda, volume.Collider));
            }
        }
        RaycastHit[] hits = nearest.Values.ToArray();
        // The dictionary gives no useful order, so hits are sorted nearest first. The sort is not
        // stable, so hits at equal distances may come in either order.
        Array.Sort(hits, static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>
    /// Tests one given collider directly, without the trees, so neither the layer mask nor other
    /// colliders in the way matter. The collider is terrain, a trigger volume or a set of body
    /// shapes, checked in that order.
    /// </summary>
    public bool RaycastCollider(Collider collider, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, ref maxDistance, origin)) return false;
        _system.Colliders.Flush();
        JVector o = origin, d = direction;
        bool found = false;
        float best = maxDistance;
        if (collider is TerrainCollider terrain)
        {
            if (!terrain.RaycastGrid(origin, direction, best, out float distance, out Vector3 surface)) return false;
            hit = new RaycastHit(origin + direction * distance, surface, distance, terrain);
            return true;
        }
        if (collider.Binding.Trigger is { } volume)
        {
            if (volume.RayCast(o, d, out JVector normal, out float lambda) && normal != JVector.Zero && lambda <= best)
            {
                hit = new RaycastHit(origin + direction * lambda, normal, lambda, collider);
                found = true;
            }
            return found;
        }
        // A collider with no bound shapes gives an empty loop and so no hit.
        foreach (RigidBodyShape shape in collider.Binding.Shapes ?? (IEnumerable<RigidBodyShape>)Array.Empty<RigidBodyShape>())
        {
            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || normal == JVector.Zero || lambda > best) continue;
            hit = new RaycastHit(origin + direction * lambda, normal, lambda, collider);
            best = lambda;
            found = true;
        }
        return found;
    }

    /// <summary>A sphere swept along a ray; it meets solid colliders only.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f || !Prepare(ref direction, ref maxDistance, origin)) return false;
        _system.Colliders.Flush();
        _mask = layerMask;
        if (!_system.World.DynamicTree.SweepCastSphere(radius, origin, direction, maxDistance, _sweepPre, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not IColliderShape owner) return false;
        // The distance is how far the sphere's centre travelled, not the distance to the contact
        // point. A sphere of radius 1 moving from x = 0 to a wall at x = 10 reports 9, with the
        // point at x = 10.
        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, owner.Collider);
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!Vec.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return Array.Empty<Collider>();
        _system.Colliders.Flush();
        _mask = layerMask;
        // A zero radius is allowed here, unlike in SphereCast, and is raised to a tiny sphere so
        // that the overlap test has a shape with some size.
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-4f));
        JVector c = center;
        // The box only preselects. With radius 1, a small shape at offset (0.9, 0.9, 0.9) is
        // inside the box but about 1.56 from the centre, so the narrow test rejects it.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var found = new List<Collider>();

        _candidates.Clear();
        _system.World.DynamicTree.Query(_candidates, box);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            // Skipping colliders already found keeps one with several shapes from being listed
            // twice and saves the narrow test.
            if (proxy is not (RigidBodyShape { RigidBody: { } body } shape and IColliderShape owner) || !Accepts(owner.Collider) || found.Contains(owner.Collider)) continue;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position)) found.Add(owner.Collider);
        }
        if (hitTriggers)
        {
            _candidates.Clear();
            _system.Triggers.Tree.Query(_candidates, box);
            foreach (IDynamicTreeProxy proxy in _candidates)
            {
                if (proxy is not TriggerVolume { Shape: { } shape } volume || !Accepts(volume.Collider)) continue;
                if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, volume.Orientation, c, volume.Position)) found.Add(volume.Collider);
            }
        }
        return found.ToArray();
    }

    private static void KeepNearest(Dictionary<Collider, RaycastHit> nearest, RaycastHit hit)
    {
        // On a tie the hit stored first stays.
        if (!nearest.TryGetValue(hit.Collider, out RaycastHit existing) || hit.Distance < existing.Distance) nearest[hit.Collider] = hit;
    }

    /// <summary>Normalises the direction; a zero or broken ray finds nothing.</summary>
    private static bool Prepare(ref Vector3 direction, ref float maxDistance, Vector3 origin)
    {
        // A limit of zero or positive infinity passes; NaN and negative limits do not.
        if (!Vec.IsFinite(origin) || !Vec.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float length = direction.Length();
        // Refuses near-zero directions before the division. After it, (0, 0, 5) becomes (0, 0, 1),
        // so lambda equals distance in world units.
        if (length < 1e-8f) return false;
        direction /= length;
        // A finite limit keeps infinity out of the tree and grid searches.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e7f;
        return true;
    }
}
