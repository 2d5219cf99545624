/*
 * Turns fixed shirt, trouser and skin palettes into pedestrian templates, each holding a callback
 * that assembles one figure when it is invoked. All pairs the colours and captures them, and Build
 * creates the object tree from them: body and capsule on the root, jointed limbs, torso and head
 * beneath it, then the components that move the figure and sense cars. The parts come first
 * because the walking component is handed their transforms, and the contact sensor comes last
 * because it needs the pedestrian controller.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>
/// Pedestrians: a walking figure of primitives (legs and arms on hip and shoulder pivots, torso, head) on a
/// kinematic body, with the traffic package's agent, the locomotion animator, the <see cref="Pedestrian"/>
/// controller and a contact sensor around it that feels the player car.
/// </summary>
public static class PedestrianTemplates
{
    /// <summary>
    /// Measured from a centre 0.9 above the figure's origin, so at origin height the sphere reaches
    /// about 2.22 sideways: sqrt(2.4² - 0.9²).
    /// </summary>
    public const float SensorRadius = 2.4f;

    private static readonly Rgba[] Shirts =
    [
        Rgba.FromHex("#C8553D"), Rgba.FromHex("#3D6FA8"), Rgba.FromHex("#E3B23C"), Rgba.FromHex("#5B8E55"),
        Rgba.FromHex("#E7E3DA"), Rgba.FromHex("#7A4E8C"), Rgba.FromHex("#2F3136"),
    ];

    // Every figure shares these meshes, so that the crowd is drawn a few instanced batches at a time.
    private static readonly Mesh LegMesh = Mesh.Box(0.16f, 0.88f, 0.2f);
    private static readonly Mesh ArmMesh = Mesh.Box(0.11f, 0.62f, 0.13f);
    private static readonly Mesh ChestMesh = Mesh.Box(0.42f, 0.6f, 0.24f);
    private static readonly Mesh HeadMesh = Mesh.Sphere(0.13f, 8, 6);

    private static readonly Rgba[] Trousers = [Rgba.FromHex("#2B3A55"), Rgba.FromHex("#3B3B3B"), Rgba.FromHex("#6B5B45"), Rgba.FromHex("#4F5D6B")];
    private static readonly Rgba[] Skins = [Rgba.FromHex("#F1C7A5"), Rgba.FromHex("#C68E63"), Rgba.FromHex("#8D5A3B"), Rgba.FromHex("#E0AC83")];

    /// <summary>A set of looks, each a template.</summary>
    public static Template[] All()
    {
        var templates = new List<Template>();
        // Two passes over the shirts, so each added shirt colour yields two more templates.
        for (int i = 0; i < Shirts.Length * 2; i++)
        {
            // Declared inside the loop so that each callback captures its own colours. The second
            // pass differs because 7 shirts do not divide evenly by 4 trousers or skins: i = 0
            // picks shirt 0, trousers 0, skin 0, while i = 7 picks shirt 0, trousers 3, skin 1.
            Rgba shirt = Shirts[i % Shirts.Length], trousers = Trousers[i % Trousers.Length], skin = Skins[(i * 3) % Skins.Length];
            templates.Add(new Template($"Pedestrian {i}", () => Build(shirt, trousers, skin)));
        }
        return templates.ToArray();
    }

    private static GameObject Build(Rgba shirt, Rgba trousers, Rgba skin)
    {
        var root = new GameObject("Pedestrian") { Layer = GameLayers.Pedestrians };
        root.AddComponent(new Rigidbody { Mass = 70f, IsKinematic = true, UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        // Centred at half its height, which puts the capsule's bottom at the root's origin,
        // between the feet.
        root.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.75f, Center = new Vector3(0f, 0.875f, 0f) });

        Material shirtMaterial = Material.Lit(shirt), legMaterial = Material.Lit(trousers), skinMaterial = Material.Lit(skin);
        // Returns the joint, not the visible piece. The mesh hangs half its height below the
        // joint, so turning the joint swings the limb from its top end: a leg pivots at 0.9 and
        // its 0.88 box ends at 0.02.
        Transform Limb(string name, Vector3 pivot, Mesh mesh, Material material)
        {
            var joint = new GameObject(name, root.Transform) { Layer = GameLayers.Pedestrians };
            joint.Transform.LocalPosition = pivot;
            var piece = new GameObject(name + " Shape", joint.Transform) { Layer = GameLayers.Pedestrians };
            piece.Transform.LocalPosition = new Vector3(0f, -mesh.Bounds.Size.Y / 2f, 0f);
            piece.AddComponent(new MeshRenderer(mesh, material));
            return joint.Transform;
        }

        Transform leftLeg = Limb("LeftLeg", new Vector3(-0.11f, 0.9f, 0f), LegMesh, legMaterial);
        Transform rightLeg = Limb("RightLeg", new Vector3(0.11f, 0.9f, 0f), LegMesh, legMaterial);
        // The torso's origin is at hip height, so chest and head lean with it from the hips; the
        // arms hang from the root and do not follow.
        var torso = new GameObject("Torso", root.Transform) { Layer = GameLayers.Pedestrians };
        torso.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var chest = new GameObject("Chest", torso.Transform) { Layer = GameLayers.Pedestrians };
        chest.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        chest.AddComponent(new MeshRenderer(ChestMesh, shirtMaterial) { CastBlobShadow = true });
        var head = new GameObject("Head", torso.Transform) { Layer = GameLayers.Pedestrians };
        head.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        head.AddComponent(new MeshRenderer(HeadMesh, skinMaterial));
        Transform leftArm = Limb("LeftArm", new Vector3(-0.27f, 1.45f, 0f), ArmMesh, shirtMaterial);
        Transform rightArm = Limb("RightArm", new Vector3(0.27f, 1.45f, 0f), ArmMesh, shirtMaterial);

        root.AddComponent<Animator>();
        root.AddComponent(new WalkingFigure
        {
            LeftLeg = leftLeg,
            RightLeg = rightLeg,
            LeftArm = leftArm,
            RightArm = rightArm,
            Torso = torso.Transform,
            Head = head.Transform,
            GroundMask = TrafficLayers.GroundMask,
        });
        root.AddComponent(new PedestrianAgent { CarLayers = GameLayers.CarMask });
        var pedestrian = root.AddComponent<Pedestrian>();

        // A separate child lets the trigger have its own layer, apart from the solid capsule's.
        var sensor = new GameObject("ContactSensor", root.Transform) { Layer = GameLayers.PedestrianSensors };
        sensor.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        sensor.AddComponent(new SphereCollider { Radius = SensorRadius, IsTrigger = true });
        sensor.AddComponent(new PedestrianContactTrigger { myController = pedestrian });
        return root;
    }
}
