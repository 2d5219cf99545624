using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The companion in the garage, built from the game's primitives in its flat-shaded style: a young woman in a
/// racing jacket beside the car stand, turned to the menu camera; her line types above her head. Her trigger
/// covers the stand, and the car on the stand carries the player volume it reacts to. Her talk button sits above
/// the play button.
/// </summary>
public static class CompanionBuilder
{
    public const string CompanionName = "Companion";

    /// <summary>Just off the plinth, behind the car and left of it as the menu camera sees it, turned to that camera.</summary>
    public static readonly Vector3 Position = new(-0.1f, 0f, 3.4f);
    public const float Yaw = 219f;

    private static readonly Rgba Skin = Rgba.FromHex("#E9B99A");
    private static readonly Rgba Hair = Rgba.FromHex("#3A2418");
    private static readonly Rgba Jacket = Rgba.FromHex("#E8384F");
    private static readonly Rgba JacketStripe = Rgba.White;
    private static readonly Rgba Jeans = Rgba.FromHex("#2E4A6B");
    private static readonly Rgba Shoes = Rgba.FromHex("#F2F2F2");
    private static readonly Rgba Eyes = Rgba.FromHex("#1B1B1B");

    public static PhoneGarage Build(Transform carStand, Transform carOnStand, ClipLibrary? clips)
    {
        var root = new GameObject(CompanionName);
        root.Transform.Position = Position;
        root.Transform.Rotation = Rotation.Euler(0f, Yaw, 0f);
        Animator animator = root.AddComponent<Animator>();
        PhoneGarage companion = root.AddComponent<PhoneGarage>();
        companion.myFemale = animator;
        BuildFigure(root.Transform, animator);
        companion.MyInstruction3D = BuildLine(root.Transform, clips);
        companion.ActionBT = BuildTalkButton(companion);
        BuildTrigger(carStand, companion);
        AddPlayerVolume(carOnStand);
        return companion;
    }

    private static void BuildFigure(Transform root, Animator animator)
    {
        var body = new GameObject("Body", root);
        Transform b = body.Transform;
        Part("ShoeL", b, Mesh.Box(0.11f, 0.08f, 0.24f), Shoes, new Vector3(-0.1f, 0.04f, 0.03f));
        Part("ShoeR", b, Mesh.Box(0.11f, 0.08f, 0.24f), Shoes, new Vector3(0.1f, 0.04f, 0.03f));
        Part("LegL", b, Mesh.Cylinder(0.065f, 0.8f, 10), Jeans, new Vector3(-0.1f, 0.48f, 0f));
        Part("LegR", b, Mesh.Cylinder(0.065f, 0.8f, 10), Jeans, new Vector3(0.1f, 0.48f, 0f));
        Part("Hips", b, Mesh.Box(0.34f, 0.16f, 0.2f), Jeans, new Vector3(0f, 0.9f, 0f));
        Part("Torso", b, Mesh.Capsule(0.17f, 0.56f, 12, 3), Jacket, new Vector3(0f, 1.18f, 0f));
        Part("Stripe", b, Mesh.Box(0.05f, 0.42f, 0.02f), JacketStripe, new Vector3(0f, 1.2f, 0.165f));
        Part("Neck", b, Mesh.Cylinder(0.045f, 0.1f, 8), Skin, new Vector3(0f, 1.47f, 0f));
        Part("ArmL", b, Mesh.Capsule(0.05f, 0.58f, 8, 2), Jacket, new Vector3(-0.22f, 1.15f, 0f)).Transform.LocalEulerAngles = new Vector3(0f, 0f, -8f);
        Part("HandL", b, Mesh.Sphere(0.05f, 8, 6), Skin, new Vector3(-0.26f, 0.84f, 0f));

        // The right arm hangs from its shoulder joint, so the pose can raise it to gesture.
        var shoulder = new GameObject("ShoulderR", b);
        shoulder.Transform.LocalPosition = new Vector3(0.22f, 1.38f, 0f);
        Part("ArmR", shoulder.Transform, Mesh.Capsule(0.05f, 0.58f, 8, 2), Jacket, new Vector3(0f, -0.24f, 0f));
        Part("HandR", shoulder.Transform, Mesh.Sphere(0.05f, 8, 6), Skin, new Vector3(0f, -0.55f, 0f));

        var head = new GameObject("Head", b);
        head.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        Transform h = head.Transform;
        Part("Face", h, Mesh.Sphere(0.115f, 14, 10), Skin, Vector3.Zero);
        Part("HairTop", h, Mesh.Sphere(0.125f, 14, 10), Hair, new Vector3(0f, 0.035f, -0.025f));
        Part("Ponytail", h, Mesh.Capsule(0.05f, 0.26f, 8, 2), Hair, new Vector3(0f, -0.06f, -0.14f)).Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        Part("EyeL", h, Mesh.Sphere(0.014f, 6, 4), Eyes, new Vector3(-0.04f, 0.01f, 0.106f));
        Part("EyeR", h, Mesh.Sphere(0.014f, 6, 4), Eyes, new Vector3(0.04f, 0.01f, 0.106f));
        Part("Mouth", h, Mesh.Box(0.04f, 0.008f, 0.01f), Jacket, new Vector3(0f, -0.05f, 0.108f));

        body.AddComponent(new CompanionPose { Animator = animator, Body = b, Head = h, GestureArm = shoulder.Transform });
    }

    private static GameObject Part(string name, Transform parent, Mesh mesh, Rgba colour, Vector3 at) => Props.Solid(name, parent, mesh, Material.Lit(colour), at);

    private static Instruction3D BuildLine(Transform root, ClipLibrary? clips)
    {
        var holder = new GameObject("CompanionLine", root);
        holder.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        Instruction3D line = holder.AddComponent<Instruction3D>();
        line.InstructionText = holder.AddComponent(new TextMesh { CharacterSize = 0.16f, Anchor = TextAlignment.LowerCenter });
        if (clips is not null && clips.TryGet(GameSounds.Typing, out AudioClip typing))
            line.audioType = holder.AddComponent(new AudioSource { Clip = typing, Loop = true, IgnoreListenerPause = true });
        if (clips is not null && clips.TryGet(GameSounds.Notify, out AudioClip notify))
            line.audioNotif = holder.AddComponent(new AudioSource { Clip = notify, IgnoreListenerPause = true });
        return line;
    }

    private static GameObject BuildTalkButton(PhoneGarage companion)
    {
        Canvas canvas = UiFactory.Canvas("CompanionCanvas", sortingOrder: 5);
        // On her side of the screen, above the menu's garage buttons; the right-hand column is the menu's own.
        Button talk = UiFactory.Button(canvas, nameof(PhoneGarage.OnClickActionBT), "TALK TO HER", companion.OnClickActionBT, new Vector2(360f, GameTheme.ButtonMinHeight));
        talk.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(48f, 304f), new Vector2(360f, GameTheme.ButtonMinHeight));
        Image icon = UiFactory.Box(talk, "Bubble", GameTheme.Orange, 14f);
        icon.RaycastTarget = false;
        icon.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(26f, 20f));
        return talk.GameObject;
    }

    private static void BuildTrigger(Transform carStand, PhoneGarage companion)
    {
        var volume = new GameObject("FemaleTrigger");
        volume.Transform.Position = carStand.Position + new Vector3(0f, 1f, 0f);
        volume.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 8f), IsTrigger = true });
        volume.AddComponent(new FemaleTrigger { myPhone = companion });
    }

    /// <summary>The car on the stand is the player's: a kinematic volume of its size tagged as the player.</summary>
    private static void AddPlayerVolume(Transform carOnStand)
    {
        var volume = new GameObject("PlayerVolume", carOnStand) { Tag = GameTags.Player };
        volume.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        volume.AddComponent(new Rigidbody { IsKinematic = true });
        volume.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.3f, 4.3f) });
    }
}
