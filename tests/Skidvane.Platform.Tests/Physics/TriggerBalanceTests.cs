using System.Numerics;

namespace Skidvane.Platform.Tests;

/// <summary>
/// Whatever a callback does to a body's child collider, and whichever callback does it, every object that heard
/// a trigger enter hears one exit for it, and nothing in between but stays: the child collider's object, the
/// body's (root) object and the trigger volumes alike.
/// </summary>
public class TriggerBalanceTests
{
    public enum Change { DisableCollider, DeactivateObject, DestroyCollider, DestroyObject, DisableRigidBody, Teleport, ChangeLayer, ToggleOffOn }

    public enum Moment { InsideEnter, InsideStay, InsideExit, InsideCollisionEnter }

    private const int ZoneLayer = 9, IgnoringLayer = 10;

    public static TheoryData<Change, Moment> Cases()
    {
        var data = new TheoryData<Change, Moment>();
        foreach (Change change in Enum.GetValues<Change>())
            foreach (Moment moment in Enum.GetValues<Moment>())
                data.Add(change, moment);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EntersAndExitsBalanceOnTheChildColliderItsBodyAndTheVolumes(Change change, Moment moment)
    {
        var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(IgnoringLayer, ZoneLayer);
        scene.Ground(size: 400f);
        // An inner zone inside an outer one: leaving the inner zone is an exit while the outer pair is still live.
        Ledger inner = Zone(scene, "Inner", 6f), outer = Zone(scene, "Outer", 30f);

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var shell = new GameObject("Shell", car.Transform);
        var collider = shell.AddComponent(new BoxCollider());
        var body = car.AddComponent(new Rigidbody { Mass = 10f });
        Ledger onBody = car.AddComponent<Ledger>(), onChild = shell.AddComponent<Ledger>();
        car.AddComponent(new Actor(moment, () => Apply(change, car, shell, collider, body)));

        scene.Steps(40); // enters both zones, lands on the ground (collision enter), stays
        car.Transform.Position = new Vector3(10f, 0.6f, 0f);
        scene.Steps(10); // leaves the inner zone
        car.Transform.Position = new Vector3(100f, 0.6f, 0f);
        scene.Steps(10); // leaves the outer zone
        Restore(change, shell, collider, body);
        scene.Steps(5);

        Assert.True(car.GetComponent<Actor>()!.Acted, $"the {moment} callback never came");
        bool childDestroyed = change == Change.DestroyObject;
        foreach ((Ledger ledger, bool mayBeLeftInside) in new[] { (onBody, false), (onChild, childDestroyed), (inner, false), (outer, false) })
        {
            Assert.Empty(ledger.Faults);
            if (!mayBeLeftInside) Assert.True(ledger.Inside.Count == 0, $"{ledger.Name} is still inside {string.Join(", ", ledger.Inside.Select(c => c.Name))}");
        }
    }

    private static Ledger Zone(PhysicsScene scene, string name, float size)
    {
        GameObject zone = scene.Box(name, new Vector3(0f, 1f, 0f), new Vector3(size, 4f, size), trigger: true, layer: ZoneLayer);
        return zone.AddComponent<Ledger>();
    }

    private static void Apply(Change change, GameObject car, GameObject shell, BoxCollider collider, Rigidbody body)
    {
        switch (change)
        {
            case Change.DisableCollider: collider.Enabled = false; break;
            case Change.DeactivateObject: shell.SetActive(false); break;
            case Change.DestroyCollider: GameObject.Destroy(collider); break;
            case Change.DestroyObject: GameObject.Destroy(shell); break;
            case Change.DisableRigidBody: body.Enabled = false; break;
            case Change.Teleport: car.Transform.Position = new Vector3(-60f, 0.6f, 0f); break;
            case Change.ChangeLayer: shell.Layer = IgnoringLayer; break;
            case Change.ToggleOffOn:
                collider.Enabled = false;
                collider.Enabled = true;
                break;
        }
    }

    /// <summary>Far from both zones, puts back what the change switched off: nothing new may enter there.</summary>
    private static void Restore(Change change, GameObject shell, BoxCollider collider, Rigidbody body)
    {
        switch (change)
        {
            case Change.DisableCollider: collider.Enabled = true; break;
            case Change.DeactivateObject: shell.SetActive(true); break;
            case Change.DisableRigidBody: body.Enabled = true; break;
            case Change.ChangeLayer: shell.Layer = 0; break;
        }
    }

    /// <summary>Does its change once, at the first callback of its moment.</summary>
    private sealed class Actor(Moment moment, Action change) : Component
    {
        public bool Acted { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => ActAt(Moment.InsideEnter);
        protected internal override void OnTriggerStay(Collider other) => ActAt(Moment.InsideStay);
        protected internal override void OnTriggerExit(Collider other) => ActAt(Moment.InsideExit);
        protected internal override void OnCollisionEnter(Collision collision) => ActAt(Moment.InsideCollisionEnter);

        private void ActAt(Moment now)
        {
            if (Acted || now != moment) return;
            Acted = true;
            change();
        }
    }

    /// <summary>Keeps, per other collider, whether its object is inside, and notes every callback out of turn.</summary>
    private sealed class Ledger : Component
    {
        public HashSet<Collider> Inside { get; } = new();
        public List<string> Faults { get; } = new();
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (!Inside.Add(other)) Faults.Add($"{Name}: a second enter from {other.Name}");
        }

        protected internal override void OnTriggerStay(Collider other)
        {
            if (!Inside.Contains(other)) Faults.Add($"{Name}: a stay from {other.Name} without an enter");
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (!Inside.Remove(other)) Faults.Add($"{Name}: an exit from {other.Name} without an enter");
        }
    }
}
