/*
 * Tests how a Rigidbody answers forces, drag, constraints, kinematic moves, teleports and bad
 * values. Most tests place a box in a PhysicsScene, change its body, advance the simulation with
 * scene.Steps and compare position or velocity. Force tests read the velocity straight after the
 * call, because AddForce and AddForceAtPosition change it without waiting for a step.
 * PhysicsScene.Step is the step length that the expected values are worked out with.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// Gravity is zero so that velocity changes come only from what the test does. One step runs
    /// before the body is handed out.
    /// </summary>
    private static (PhysicsScene Scene, Rigidbody Body) FloatingBody(float mass = 2f)
    {
        var scene = new PhysicsScene { Physics = { Gravity = Vector3.Zero } };
        GameObject box = scene.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, mass);
        scene.Steps(1);
        return (scene, box.GetComponent<Rigidbody>()!);
    }

    /// <summary>
    /// For mass 2 and a push of 10, Impulse gives 10 / 2 = 5 and VelocityChange gives 10. Force and
    /// Acceleration are spread over one step, and only Force and Impulse divide by the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * PhysicsScene.Step / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * PhysicsScene.Step)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityByTheirOwnRule(ForceMode mode, float expectedSpeed)
    {
        var (_, body) = FloatingBody(mass: 2f);
        body.AddForce(new Vector3(10f, 0f, 0f), mode);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void DragDividesTheVelocityByOnePlusDragTimesStep()
    {
        var (scene, body) = FloatingBody();
        body.Drag = 2f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        // The division happens once per step, so ten steps raise the divisor to the tenth power.
        scene.Steps(10);

        Assert.Equal(10f / MathF.Pow(1f + 2f * PhysicsScene.Step, 10), body.Velocity.X, 2);
    }

    [Fact]
    public void APushThroughTheCentreOfMassDoesNotTurnTheBodyButOneOffItDoes()
    {
        var (_, body) = FloatingBody();
        body.CenterOfMass = new Vector3(0.3f, 0f, 0f);
        body.AngularDrag = 0f;
        // The lever arm is zero here, so there is no torque. The later push has the arm (-0.3, 0,
        // 0), and its cross product with (0, 0, 100) is +30 about Y.
        body.AddForceAtPosition(new Vector3(0f, 0f, 100f), body.WorldCenterOfMass, ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() < 1e-4f, $"through the centre of mass: {body.AngularVelocity}");

        // The geometric centre lies 0.3 m left of the centre of mass: a forward push there turns the body right (positive yaw).
        body.AddForceAtPosition(new Vector3(0f, 0f, 100f), body.Transform.Position, ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Y > 1f, $"off the centre of mass: {body.AngularVelocity}");
    }

    [Fact]
    public void FrozenAxesNeitherMoveNorTurn()
    {
        var scene = new PhysicsScene();
        GameObject box = scene.Box("Box", new Vector3(0f, 5f, 0f), Vector3.One, mass: 1f);
        var body = box.GetComponent<Rigidbody>()!;
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        scene.Steps(1);
        body.AddTorque(new Vector3(10f, 10f, 10f), ForceMode.VelocityChange);
        // Pushing 1 m above the centre would tip a free body over as well as move it along X; with
        // rotation frozen, only the X motion may remain.
        body.AddForceAtPosition(new Vector3(100f, 0f, 0f), box.Transform.Position + Vector3.UnitY, ForceMode.Impulse);
        scene.Steps(30);

        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 1f, "free axes still move");
        Assert.True(Rotation.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.01f, $"rotation {box.Transform.EulerAngles}");
    }

    [Fact]
    public void AKinematicBodyIgnoresForcesAndPushesWhatItMovesInto()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        // At 0.6 the pusher hangs 0.1 above the ground, so staying at that height shows that
        // neither gravity nor the upward push moved it.
        GameObject pusher = scene.Box("Pusher", new Vector3(-3f, 0.6f, 0f), new Vector3(1f, 1f, 3f), mass: 1f);
        var kinematic = pusher.GetComponent<Rigidbody>()!;
        kinematic.IsKinematic = true;
        GameObject crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);
        scene.Steps(5);
        kinematic.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.VelocityChange);
        for (int i = 0; i < 50; i++)
        {
            // The target is relative to the current position, so a step must carry out one move
            // before the next is set: 50 moves of 0.1 lead from -3 to 2.
            kinematic.MovePosition(pusher.Transform.Position + new Vector3(0.1f, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(0.6f, pusher.Transform.Position.Y, 3);
        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        Assert.True(crate.Transform.Position.X > 2f, $"the crate should be pushed ahead: {crate.Transform.Position}");
    }

    [Fact]
    public void ARigidBodyAddedToAStaticPropMakesItFallAndRemovingItMakesItStaticAgain()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject prop = scene.Box("Prop", new Vector3(0f, 3f, 0f), Vector3.One);
        scene.Steps(10);
        Assert.Equal(3f, prop.Transform.Position.Y, 4);

        var body = prop.AddComponent(new Rigidbody { Mass = 100f, Drag = 0.5f, AngularDrag = 0.1f });
        scene.Steps(100);
        Assert.InRange(prop.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Same(body, prop.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // With the body gone, the box must stay where it is put: its top is then 5 + 0.5 = 5.5,
        // while a box still falling would be hit lower.
        GameObject.Destroy(body);
        prop.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Steps(10);
        Assert.Null(prop.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(5.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        var (scene, body) = FloatingBody();
        body.Velocity = new Vector3(1f, 0f, 0f);
        // The step after the teleport adds 1 m/s times one step to the new X, which shows that the
        // velocity survived.
        body.Transform.Position = new Vector3(100f, 5f, 0f);
        scene.Steps(1);

        Assert.Equal(100f + PhysicsScene.Step, body.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Fact]
    public void BadValuesAreRefusedWithAClearError()
    {
        var body = new Rigidbody();
        // The setters check at assignment, even on components that are not attached to an object.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider().Size = new Vector3(-1f, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CapsuleCollider().Direction = 3);
    }
}
