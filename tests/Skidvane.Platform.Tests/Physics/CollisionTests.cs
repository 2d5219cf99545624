using System.Numerics;

namespace Skidvane.Platform.Tests;

public class CollisionTests
{
    [Fact]
    public void ABoxDroppedOnTheGroundReportsOneCollisionEnterToEachSide()
    {
        var scene = new PhysicsScene();
        EventLog ground = scene.Ground().AddComponent<EventLog>();
        GameObject box = scene.Box("Box", new Vector3(0f, 3.5f, 0f), Vector3.One, mass: 10f);
        EventLog log = box.AddComponent<EventLog>();
        scene.Steps(150);

        Assert.Equal(new[] { "hit Ground" }, log.Events);
        Assert.Equal(new[] { "hit Box" }, ground.Events);
        Collision hit = log.Collisions[0];
        Assert.IsType<BoxCollider>(hit.Collider);
        // Dropped from 3 m: about √(2 g h) ≈ 7.7 m/s, the ground moving up relative to the box.
        Assert.InRange(hit.RelativeVelocity.Y, 6.5f, 8.5f);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal} should point up toward the box");
        Assert.InRange(hit.Point.Y, -0.2f, 0.2f);
    }

    [Fact]
    public void ABodyOfTwoCollidersLandingFlatReportsOneEnter()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var plank = new GameObject("Plank");
        plank.Transform.Position = new Vector3(0f, 2f, 0f);
        foreach (float x in new[] { -1f, 1f })
        {
            var part = new GameObject("Part", plank.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            part.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 0.4f, 1f) });
        }
        plank.AddComponent(new Rigidbody { Mass = 50f });
        EventLog log = plank.AddComponent<EventLog>();
        scene.Steps(120);

        Assert.Equal(new[] { "hit Ground" }, log.Events);
    }

    [Fact]
    public void KinematicSwitchWithATeleportLeavesNoVelocityAndNoStaleContact()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        GameObject box = scene.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f);
        var body = box.GetComponent<Rigidbody>()!;
        EventLog log = box.AddComponent<EventLog>();
        scene.Steps(20);
        body.Velocity = new Vector3(30f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 5f, 0f);

        body.IsKinematic = true;
        box.Transform.Position = new Vector3(50f, 4f, 0f);
        body.IsKinematic = false;

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        scene.Steps(1);
        Assert.True(box.Transform.Position.X is > 49.9f and < 50.1f, $"the box should start from the teleport point, not slide on: {box.Transform.Position}");
        scene.Steps(120);
        // The old contact was forgotten, so landing again is a new collision.
        Assert.Equal(new[] { "hit Ground", "hit Ground" }, log.Events);
        Assert.InRange(box.Transform.Position.X, 49.5f, 50.5f);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        var scene = new PhysicsScene();
        scene.Ground().Layer = 9;
        GameObject box = scene.Box("Ghost", new Vector3(0f, 2f, 0f), Vector3.One, mass: 1f, layer: 8);
        scene.Physics.IgnoreLayerCollision(8, 9);
        scene.Steps(60);

        Assert.True(box.Transform.Position.Y < -2f, $"the box should fall through the ground: {box.Transform.Position}");
        Assert.True(scene.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Theory]
    [InlineData(0)]  // the rigid body arrives before the first step binds the prop
    [InlineData(30)] // the prop has stood static for a while, as a street prop does until it is hit
    public void AStaticPropGivenARigidBodyFallsOntoTheStaticGroundItOverlaps(int staticSteps)
    {
        var scene = new PhysicsScene();
        EventLog ground = scene.Ground().AddComponent<EventLog>();
        // Static shapes are never paired with each other, so the prop must find the ground once it moves.
        GameObject prop = scene.Box("Prop", new Vector3(0f, 1.5f, 0f), Vector3.One);
        scene.Steps(staticSteps);
        Assert.Equal(1.5f, prop.Transform.Position.Y, 3);

        prop.AddComponent(new Rigidbody { Mass = 30f });
        scene.Steps(120);

        Assert.Equal(new[] { "hit Prop" }, ground.Events);
        Assert.InRange(prop.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void ABoxLandsOnAFloorOfOverlappingStaticTiles()
    {
        var scene = new PhysicsScene();
        // A floor of tiles that overlap their neighbours, as kerbs, verges and terrain tiles do.
        for (int x = -5; x <= 5; x++)
            for (int z = -5; z <= 5; z++)
                scene.Box($"Tile {x},{z}", new Vector3(x * 1.8f, -0.5f, z * 1.8f), new Vector3(2f, 1f, 2f));
        GameObject box = scene.Box("Box", new Vector3(0.9f, 2f, 0.9f), Vector3.One, mass: 10f);
        EventLog log = box.AddComponent<EventLog>();
        scene.Steps(90);

        // It comes down where four tiles meet, and touches each of them once.
        Assert.Equal(new[] { "hit Tile 0,0", "hit Tile 0,1", "hit Tile 1,0", "hit Tile 1,1" }, log.Events.Order());
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}
