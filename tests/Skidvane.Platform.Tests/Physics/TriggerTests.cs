/*
 * Tests when trigger enter, stay and exit callbacks are sent, and to which objects. Tests place a
 * trigger volume and something that overlaps it, attach EventLog components before the first step,
 * and compare the logged texts, such as "enter Probe", after scene.Steps. The step that first sees
 * an overlap sends the enter, later ones send stays, and the step that finds it ended sends the
 * exit. Positions are set between steps, so the number of steps fixes the expected list. The last
 * test checks instead that ended pairs release destroyed objects.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skidvane.Platform.Tests;

public class TriggerTests
{
    /// <summary>
    /// The zone reaches only to Z -2, so a unit box parked here is well clear of it.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0.5f, -20f);

    /// <summary>A static trigger box at the origin and a kinematic probe with a solid box, parked far away.</summary>
    private static (PhysicsScene Scene, EventLog Zone, EventLog Probe, GameObject ZoneObject, GameObject ProbeObject) ZoneAndProbe()
    {
        var scene = new PhysicsScene();
        GameObject zone = scene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        GameObject probe = scene.Box("Probe", Far, Vector3.One, mass: 1f);
        // The body is needed because static colliders and static triggers do not report each
        // other; being kinematic, it stays where the test puts it instead of falling.
        probe.GetComponent<Rigidbody>()!.IsKinematic = true;
        return (scene, zone.AddComponent<EventLog>(), probe.AddComponent<EventLog>(), zone, probe);
    }

    [Fact]
    public void ABodyPassingThroughATriggerGetsEnterThenAStayEveryStepThenExitOnBothSides()
    {
        var (scene, zone, probe, _, probeObject) = ZoneAndProbe();
        // Two steps far away log nothing. Of the four steps inside, the first gives the enter and
        // the other three a stay; the first step back outside gives the exit and the last two add
        // nothing.
        scene.Steps(2);
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(4);
        probeObject.Transform.Position = Far;
        scene.Steps(3);

        string[] expectedForZone = { "enter Probe", "stay Probe", "stay Probe", "stay Probe", "exit Probe" };
        Assert.Equal(expectedForZone, zone.Events);
        Assert.Equal(new[] { "enter Zone", "stay Zone", "stay Zone", "stay Zone", "exit Zone" }, probe.Events);
    }

    public enum Removal { DeactivateProbe, DestroyProbe, DisableProbeCollider, DestroyProbeCollider, DeactivateZone, DisableZoneCollider }

    [Theory]
    [InlineData(Removal.DeactivateProbe)]
    [InlineData(Removal.DestroyProbe)]
    [InlineData(Removal.DisableProbeCollider)]
    [InlineData(Removal.DestroyProbeCollider)]
    [InlineData(Removal.DeactivateZone)]
    [InlineData(Removal.DisableZoneCollider)]
    public void RemovingEitherSideSendsOneExitToTheSideThatRemains(Removal removal)
    {
        var (scene, zone, probe, zoneObject, probeObject) = ZoneAndProbe();
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(3);
        // The enter and stays so far are dropped, so the logs hold only what the removal causes.
        zone.Clear();
        probe.Clear();

        switch (removal)
        {
            case Removal.DeactivateProbe: probeObject.SetActive(false); break;
            case Removal.DestroyProbe: GameObject.Destroy(probeObject); break;
            case Removal.DisableProbeCollider: probeObject.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyProbeCollider: GameObject.Destroy(probeObject.GetComponent<BoxCollider>()); break;
            case Removal.DeactivateZone: zoneObject.SetActive(false); break;
            case Removal.DisableZoneCollider: zoneObject.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // Three steps leave room for the exit to arrive and for a wrong second one to show up.
        scene.Steps(3);

        // The first four removals take away the probe, the last two the zone. A new Removal value
        // that acts on the zone must be added here, or the wrong log is checked.
        bool probeRemains = removal is Removal.DeactivateZone or Removal.DisableZoneCollider;
        EventLog survivor = probeRemains ? probe : zone;
        // A destroyed component leaves at the end of its frame, so one more stay may come before the exit.
        string exit = probeRemains ? "exit Zone" : "exit Probe";
        Assert.Equal(1, survivor.Count("exit"));
        Assert.Equal(exit, survivor.Events.Last());
    }

    [Fact]
    public void AReenabledColliderEntersAgain()
    {
        var (scene, zone, _, _, probeObject) = ZoneAndProbe();
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // Two steps give enter and stay, the step while inactive gives the exit, and the step
        // after reactivation gives a fresh enter.
        scene.Steps(2);
        probeObject.SetActive(false);
        scene.Steps(1);
        probeObject.SetActive(true);
        scene.Steps(1);

        Assert.Equal(new[] { "enter Probe", "stay Probe", "exit Probe", "enter Probe" }, zone.Events);
    }

    [Fact]
    public void ATriggerVolumeOnAKinematicBodySeesStaticTriggerWaypointsEnterAndLeave()
    {
        var scene = new PhysicsScene();
        var manager = new GameObject("Manager");
        // The sphere covers Z -10 to 10. Waypoints stand at 0, 6, 12, 18 and 24, so 0 and 1 are
        // inside, while waypoint 2 begins at 11.75. The kinematic body is what lets this trigger
        // notice static ones.
        manager.AddComponent(new SphereCollider { Radius = 10f, IsTrigger = true });
        manager.AddComponent(new Rigidbody { IsKinematic = true });
        EventLog volume = manager.AddComponent<EventLog>();
        for (int i = 0; i < 5; i++)
        {
            GameObject waypoint = scene.Box("Waypoint" + i, new Vector3(0f, 0f, i * 6f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            waypoint.Tag = "Waypoint";
        }
        scene.Steps(1);
        Assert.Equal(new[] { "enter Waypoint0", "enter Waypoint1" }, volume.Events.Where(e => e.StartsWith("enter")).Order());

        volume.Clear();
        // The volume now covers Z 14 to 34: waypoints 3 and 4 are inside, and waypoint 2, ending
        // at 12.25, is skipped without an event. The lists are sorted because the order within a
        // step is not being tested.
        manager.Transform.Position = new Vector3(0f, 0f, 24f);
        scene.Steps(1);
        Assert.Equal(new[] { "enter Waypoint3", "enter Waypoint4", "exit Waypoint0", "exit Waypoint1" }, volume.Events.Where(e => !e.StartsWith("stay")).Order());
    }

    [Fact]
    public void StaticCollidersAndStaticTriggersNeverReportEachOther()
    {
        var scene = new PhysicsScene();
        // The three boxes overlap at the origin but have no Rigidbody, so neither trigger with
        // solid nor trigger with trigger may report.
        EventLog zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<EventLog>();
        EventLog wall = scene.Box("Wall", Vector3.Zero, Vector3.One).AddComponent<EventLog>();
        EventLog other = scene.Box("OtherZone", Vector3.Zero, Vector3.One, trigger: true).AddComponent<EventLog>();
        scene.Steps(3);

        Assert.Empty(zone.Events);
        Assert.Empty(wall.Events);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void ABodyAsleepInsideATriggerStaysInside()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        EventLog zone = scene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true).AddComponent<EventLog>();
        GameObject crate = scene.Box("Crate", new Vector3(0f, 0.6f, 0f), Vector3.One, mass: 5f);
        var body = crate.GetComponent<Rigidbody>()!;
        // The crate drops 0.1 m to the ground and has up to 300 steps to fall asleep. The log is
        // cleared afterwards, so the ten steps must yield exactly ten stays and no exit.
        Assert.True(scene.Engine.RunUntil(() => body.IsSleeping, 300, PhysicsScene.Step), "the crate never fell asleep");
        zone.Clear();
        scene.Steps(10);

        Assert.Equal(Enumerable.Repeat("stay Crate", 10), zone.Events);
    }

    [Fact]
    public void CallbacksReachTheRigidBodyObjectWhenTheColliderIsOnAChild()
    {
        var (scene, _, _, _, _) = ZoneAndProbe();
        var car = new GameObject("Car");
        car.Transform.Position = Far;
        var child = new GameObject("Bumper", car.Transform);
        child.AddComponent(new BoxCollider());
        car.AddComponent(new Rigidbody { IsKinematic = true });
        EventLog onBody = car.AddComponent<EventLog>();
        EventLog onChild = child.AddComponent<EventLog>();
        // The car moves into the zone before the first step, so that single step yields just the
        // enter, heard by parent and child.
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(1);

        Assert.Equal(new[] { "enter Zone" }, onBody.Events);
        Assert.Equal(new[] { "enter Zone" }, onChild.Events);
    }

    public enum ChildRemoval { DisableChildCollider, DeactivateChild, DisableRigidBody }

    [Theory]
    [InlineData(ChildRemoval.DisableChildCollider)]
    [InlineData(ChildRemoval.DeactivateChild)]
    [InlineData(ChildRemoval.DisableRigidBody)]
    public void AChildColliderThatLeavesSendsItsExitToTheBodyObjectAsWell(ChildRemoval removal)
    {
        var (scene, zone, _, _, _) = ZoneAndProbe();
        var car = new GameObject("Car");
        var child = new GameObject("Bumper", car.Transform);
        child.AddComponent(new BoxCollider());
        var body = car.AddComponent(new Rigidbody { IsKinematic = true });
        EventLog onBody = car.AddComponent<EventLog>();
        EventLog onChild = child.AddComponent<EventLog>();
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(2);

        switch (removal)
        {
            case ChildRemoval.DisableChildCollider: child.GetComponent<BoxCollider>()!.Enabled = false; break;
            case ChildRemoval.DeactivateChild: child.SetActive(false); break;
            // The child's collider stays enabled here, but without an active body it counts as
            // static next to a static trigger, so the pair ends. The body's object must still hear
            // the exit.
            case ChildRemoval.DisableRigidBody: body.Enabled = false; break;
        }
        scene.Steps(2);

        string[] inAndOut = { "enter Zone", "stay Zone", "exit Zone" };
        Assert.Equal(inAndOut, onBody.Events);
        Assert.Equal(inAndOut, onChild.Events);
        // The zone hears one set of events, under the name of the child that carries the collider
        // and not that of the car.
        Assert.Equal(new[] { "enter Bumper", "stay Bumper", "exit Bumper" }, zone.Events);
    }

    public enum SelfSwitchOff { DisableOwnCollider, DeactivateSelf }

    [Theory]
    [InlineData(SelfSwitchOff.DisableOwnCollider)]
    [InlineData(SelfSwitchOff.DeactivateSelf)]
    public void ACheckpointThatSwitchesOffAtTheFirstCarSendsTheSecondCarNeitherEnterNorExit(SelfSwitchOff how)
    {
        var scene = new PhysicsScene();
        GameObject checkpoint = scene.Box("CheckPoint", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 2f), trigger: true);
        EventLog checkpointLog = checkpoint.AddComponent<EventLog>();
        // The switch-off happens inside the enter callback, while the other car's enter from the
        // same step may still be waiting.
        checkpoint.AddComponent(new Callback(_ =>
        {
            if (how == SelfSwitchOff.DeactivateSelf) checkpoint.SetActive(false);
            else checkpoint.GetComponent<BoxCollider>()!.Enabled = false;
        }));
        // Both cars start inside the 6 m wide checkpoint. ToArray runs the lazy Select now and
        // only once: without it no car would exist during the steps, and reading the sequence
        // would build new ones.
        var cars = new[] { -1.5f, 1.5f }.Select(x =>
        {
            GameObject car = scene.Box(x < 0f ? "First" : "Second", new Vector3(x, 0.5f, 0f), Vector3.One, mass: 1f);
            car.GetComponent<Rigidbody>()!.IsKinematic = true;
            return car.AddComponent<EventLog>();
        }).ToArray();
        scene.Steps(3);

        // Both cars arrived in the same step; whichever was told first is the one that switched the checkpoint off.
        EventLog reached = Assert.Single(cars, c => c.Events.Count > 0);
        // No stay comes between enter and exit, since the checkpoint is off from the first
        // callback on. Assert.Single has already shown that the other car logged nothing.
        Assert.Equal(new[] { "enter CheckPoint", "exit CheckPoint" }, reached.Events);
        Assert.Equal(new[] { "enter " + reached.Name, "exit " + reached.Name }, checkpointLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColliderSwitchedOffAndOnBetweenStepsLeavesAndEntersAgainWhetherTriggerOrSolid(bool switchTheTrigger)
    {
        var (scene, zone, probe, zoneObject, probeObject) = ZoneAndProbe();
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(2);
        BoxCollider switched = (switchTheTrigger ? zoneObject : probeObject).GetComponent<BoxCollider>()!;

        // No step runs while the collider is off, so comparing overlaps before and after would
        // show no change. The next step must still send an exit and then a new enter, to both
        // sides.
        switched.Enabled = false;
        switched.Enabled = true;
        scene.Steps(1);

        Assert.Equal(new[] { "enter Probe", "stay Probe", "exit Probe", "enter Probe" }, zone.Events);
        Assert.Equal(new[] { "enter Zone", "stay Zone", "exit Zone", "enter Zone" }, probe.Events);
        scene.Steps(1);
        Assert.Equal("stay Probe", zone.Events.Last());
    }

    [Fact]
    public void LayersSetToIgnoreEachOtherFormNoTriggerPairs()
    {
        var (scene, zone, _, zoneObject, probeObject) = ZoneAndProbe();
        zoneObject.Layer = 9;
        probeObject.Layer = 12;
        // The layers are set to ignore each other before the probe moves in, so no pair exists
        // that would need an exit.
        scene.Physics.IgnoreLayerCollision(9, 12);
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        scene.Steps(2);

        Assert.Empty(zone.Events);
    }

    [Fact]
    public void AColliderAddedToATriggerObjectReportsTheTriggerAsTheOtherCollider()
    {
        var (scene, _, probe, _, probeObject) = ZoneAndProbe();
        probeObject.Transform.Position = new Vector3(0f, 0.5f, 0f);
        Collider? seen = null;
        // The ??= keeps the first collider reported, which must be the zone's and not the probe's
        // own.
        probeObject.AddComponent(new Callback(c => seen ??= c));
        scene.Steps(1);

        Assert.Equal("Zone", seen?.Name);
        Assert.True(seen!.IsTrigger);
        Assert.Equal(new[] { "enter Zone" }, probe.Events);
    }

    public enum Ending { ProbeLeavesThenIsDestroyed, ProbeDestroyedInside, ZoneDestroyedAroundProbe }

    [Theory]
    [InlineData(Ending.ProbeLeavesThenIsDestroyed)]
    [InlineData(Ending.ProbeDestroyedInside)]
    [InlineData(Ending.ZoneDestroyedAroundProbe)]
    public void AnEndedPairKeepsNoDestroyedObjectAlive(Ending ending)
    {
        var scene = new PhysicsScene();
        // The object is created and destroyed in a separate method, so no local variable here can
        // keep it alive through the collection.
        WeakReference gone = PairThenDestroy(scene, ending);
        scene.Steps(3);
        // The second collection picks up what finalizers let go of after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, $"the destroyed object is still held after {ending}");
    }

    /// <summary>Runs a pair to its end and destroys one side; only a weak reference to it leaves this frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PairThenDestroy(PhysicsScene scene, Ending ending)
    {
        GameObject zone = scene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        GameObject probe = scene.Box("Probe", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 1f);
        probe.GetComponent<Rigidbody>()!.IsKinematic = true;
        scene.Steps(3);
        // Only this ending lets the pair finish with an ordinary exit first; the other two destroy
        // one side while the overlap is live.
        if (ending == Ending.ProbeLeavesThenIsDestroyed)
        {
            probe.Transform.Position = Far;
            scene.Steps(3);
        }
        GameObject destroyed = ending == Ending.ZoneDestroyedAroundProbe ? zone : probe;
        GameObject.Destroy(destroyed);
        scene.Steps(3);
        return new WeakReference(destroyed);
    }

    /// <summary>
    /// Hands the other collider to the given action on enter, so a test can react from inside the
    /// callback.
    /// </summary>
    private sealed class Callback(Action<Collider> onEnter) : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => onEnter(other);
    }
}
