using System.Numerics;

namespace Skidvane.Platform.Tests;

/// <summary>
/// A body touched by two others in the same step is changed or taken out of the physics by a callback of that
/// step, before its second contact was reported: the second report must never reach anyone about the old body.
/// </summary>
public class ContactChangesInCallbacksTests
{
    public enum Change { GiveStaticPropARigidBody, MakeKinematicPropDynamic, DisablePropRigidBody, DestroyPropAtOnce, DisablePropCollider }

    public enum Where { InCollisionEnter, InTriggerEnter }

    /// <summary>Whether the prop is still solid afterwards, so that the bodies against it touch it again.</summary>
    private static bool StaysSolid(Change change) => change is Change.GiveStaticPropARigidBody or Change.MakeKinematicPropDynamic or Change.DisablePropRigidBody;

    public static TheoryData<Change, Where> Cases()
    {
        var data = new TheoryData<Change, Where>();
        foreach (Change change in Enum.GetValues<Change>())
            foreach (Where where in Enum.GetValues<Where>())
                data.Add(change, where);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABodyChangedInACallbackReportsNoContactItHadNotReportedYet(Change change, Where where)
    {
        var scene = new PhysicsScene();
        GameObject prop = scene.Box("Prop", new Vector3(0f, 0.5f, 0f), Vector3.One);
        if (change is Change.MakeKinematicPropDynamic or Change.DisablePropRigidBody)
            prop.AddComponent(new Rigidbody { Mass = 30f, IsKinematic = true, UseGravity = false });
        EventLog propLog = prop.AddComponent<EventLog>();
        // Two boxes pressed 1 cm into either side of the prop: both contacts begin in the first step.
        EventLog left = Pressed(scene, "Left", -0.99f), right = Pressed(scene, "Right", 0.99f);

        Action act = () => Apply(change, prop);
        if (where == Where.InCollisionEnter) prop.AddComponent(new Once { OnHit = act });
        else
        {
            GameObject zone = scene.Box("Zone", new Vector3(-1f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
            zone.AddComponent(new Once { OnEnter = act });
        }

        scene.Steps(1);

        // The pair under way when the prop changed reaches both its sides; a pair not yet reported is dropped.
        int reportedPairs = where == Where.InCollisionEnter ? 1 : 0;
        Assert.Equal(reportedPairs, propLog.Count("hit"));
        Assert.Equal(reportedPairs, left.Count("hit Prop") + right.Count("hit Prop"));

        scene.Steps(30);

        // A dropped contact is a new one as soon as the bodies touch again.
        if (StaysSolid(change))
        {
            Assert.True(left.Count("hit Prop") >= 1, string.Join(", ", left.Events));
            Assert.True(right.Count("hit Prop") >= 1, string.Join(", ", right.Events));
        }
        else Assert.Equal(reportedPairs, left.Count("hit Prop") + right.Count("hit Prop"));
    }

    private static EventLog Pressed(PhysicsScene scene, string name, float x)
    {
        GameObject box = scene.Box(name, new Vector3(x, 0.5f, 0f), Vector3.One, mass: 10f);
        box.GetComponent<Rigidbody>()!.UseGravity = false;
        return box.AddComponent<EventLog>();
    }

    private static void Apply(Change change, GameObject prop)
    {
        switch (change)
        {
            case Change.GiveStaticPropARigidBody:
                // As a loose prop does when a car hits it: the mass is set at once, which rebuilds the body.
                prop.AddComponent<Rigidbody>().Mass = 30f;
                break;
            case Change.MakeKinematicPropDynamic:
                prop.GetComponent<Rigidbody>()!.IsKinematic = false;
                break;
            case Change.DisablePropRigidBody:
                prop.GetComponent<Rigidbody>()!.Enabled = false;
                break;
            case Change.DestroyPropAtOnce:
                GameObject.DestroyImmediate(prop);
                break;
            case Change.DisablePropCollider:
                prop.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
    }

    /// <summary>Runs its action at the first collision enter or trigger enter it receives.</summary>
    private sealed class Once : Component
    {
        public Action? OnHit;
        public Action? OnEnter;

        protected internal override void OnCollisionEnter(Collision collision) => Run(ref OnHit);

        protected internal override void OnTriggerEnter(Collider other) => Run(ref OnEnter);

        private static void Run(ref Action? action)
        {
            Action? once = action;
            action = null;
            once?.Invoke();
        }
    }
}
