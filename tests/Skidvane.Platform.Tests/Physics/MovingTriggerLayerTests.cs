/*
 * Checks that triggers and static colliders are found where, and on the layer, they are now. The
 * layer tests share CarriedVolume, which builds a scene with a large trigger on a kinematic
 * carrier and returns the log of what the trigger meets; they place objects inside it, run steps
 * and read the log. The last two tests build their own scenes and move a static object through its
 * Transform after the physics has stepped with it elsewhere.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests;

/// <summary>
/// A large trigger carried by a body that meets only some layers (the traffic volume round the player) tests the
/// bodies directly while no static collider lies on a layer it meets, and the world's tree once one does: either
/// way it must see exactly what it meets, static colliders that move to a layer it meets included.
/// </summary>
public class MovingTriggerLayerTests
{
    private const int VolumeLayer = 18, CarLayer = 10, WorldLayer = 0;

    private static (PhysicsScene Scene, EventLog Volume) CarriedVolume()
    {
        var scene = new PhysicsScene();
        // The third argument says whether to ignore the pair, so it is true for each of the 32
        // layers but CarLayer, the volume's own layer included.
        for (int layer = 0; layer < 32; layer++) scene.Physics.IgnoreLayerCollision(VolumeLayer, layer, layer != CarLayer);
        GameObject carrier = scene.Box("Carrier", new Vector3(0f, 5f, 0f), Vector3.One, mass: 1f);
        // A kinematic carrier does not fall, so the volume stays centred at a height of 5.
        carrier.GetComponent<Rigidbody>()!.IsKinematic = true;
        var volume = new GameObject("Volume", carrier.Transform) { Layer = VolumeLayer };
        // Centred on (0, 5, 0), this reaches 30 to each side and from -5 to 15 in height. What the
        // layer tests add lies well inside, so only the layer decides whether it is seen.
        volume.AddComponent(new BoxCollider { Size = new Vector3(60f, 20f, 60f), IsTrigger = true });
        return (scene, volume.AddComponent<EventLog>());
    }

    /// <summary>
    /// Crosses the two things that could matter, the layer and whether the object has a body, so
    /// each layer is tried both ways.
    /// </summary>
    public enum Other { CarBody, StaticOnCarLayer, StaticOnWorldLayer, BodyOnWorldLayer }

    [Theory]
    [InlineData(Other.CarBody, true)]
    [InlineData(Other.StaticOnCarLayer, true)]
    [InlineData(Other.StaticOnWorldLayer, false)]
    [InlineData(Other.BodyOnWorldLayer, false)]
    public void TheVolumeSeesWhatItsLayerMeetsAndNothingElse(Other other, bool seen)
    {
        var (scene, volume) = CarriedVolume();
        bool body = other is Other.CarBody or Other.BodyOnWorldLayer;
        // A null mass adds no Rigidbody, which is what makes the object static.
        GameObject thing = scene.Box("Thing", new Vector3(10f, 1f, 10f), Vector3.One, mass: body ? 1f : null,
            layer: other is Other.CarBody or Other.StaticOnCarLayer ? CarLayer : WorldLayer);
        if (body) thing.GetComponent<Rigidbody>()!.IsKinematic = true;

        scene.Steps(2);

        Assert.Equal(seen, volume.Events.Contains("enter Thing"));
    }

    [Fact]
    public void AStaticColliderMovedOntoAMetLayerIsSeenAndOneMovedOffItLeaves()
    {
        var (scene, volume) = CarriedVolume();
        GameObject car = scene.Box("Car", new Vector3(-10f, 1f, 0f), Vector3.One, mass: 1f, layer: CarLayer);
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        GameObject kerb = scene.Box("Kerb", new Vector3(10f, 1f, 10f), Vector3.One, layer: WorldLayer);
        scene.Steps(2);
        Assert.Contains("enter Car", volume.Events);
        Assert.DoesNotContain("enter Kerb", volume.Events);

        // Only the layer changes; the kerb was inside the volume all along, so the enter event
        // must come from the new layer.
        kerb.Layer = CarLayer;
        scene.Steps(2);
        Assert.Contains("enter Kerb", volume.Events);
        Assert.Contains("stay Car", volume.Events);

        kerb.Layer = WorldLayer;
        // Clearing the log makes the "stay Car" below a fresh one, which shows that the kerb's
        // leaving did not disturb the car's contact.
        volume.Clear();
        scene.Steps(2);
        Assert.Contains("exit Kerb", volume.Events);
        Assert.Contains("stay Car", volume.Events);
    }

    [Fact]
    public void AStaticTriggerMovedByAScriptReportsAtItsNewPlace()
    {
        var scene = new PhysicsScene();
        GameObject zone = scene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        GameObject probe = scene.Box("Probe", new Vector3(30f, 0.5f, 0f), Vector3.One, mass: 1f);
        probe.GetComponent<Rigidbody>()!.IsKinematic = true;
        EventLog log = zone.AddComponent<EventLog>();
        // The zone reaches only 1 from the origin and the probe stands at 30, so an empty log
        // confirms they start apart.
        scene.Steps(2);
        Assert.Empty(log.Events);

        zone.Transform.Position = new Vector3(30f, 0.5f, 0f);
        scene.Steps(2);

        Assert.Contains("enter Probe", log.Events);
    }

    [Fact]
    public void AStaticColliderMovedByAScriptStopsBodiesAtItsNewPlace()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject wall = scene.Box("Wall", new Vector3(0f, 1f, 40f), new Vector3(10f, 2f, 1f));
        // This step lets the physics take in the wall at z = 40 first, so the move below is a real
        // change of place.
        scene.Steps(1);
        wall.Transform.Position = new Vector3(0f, 1f, 5f);
        GameObject ball = scene.Sphere("Ball", new Vector3(0f, 1f, 0f), 0.5f, mass: 1f);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 10f);

        scene.Steps(100);

        // The moved wall is 1 thick, so its near face is at 4.5 and a ball of radius 0.5 should be
        // stopped with its centre near 4.
        Assert.True(ball.Transform.Position.Z < 5f, $"The ball went through the moved wall to z = {ball.Transform.Position.Z:0.0}.");
    }
}
