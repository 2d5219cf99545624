using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Makes the island's garage entrances working garage points: the roller door with its sound, a soft shadow under
/// the floating marker, and a "GARAGE" sign above it that faces the camera and grows with distance so it can be
/// found from across the city.
/// </summary>
public static class GarageEntranceInstaller
{
    public const string SignText = "GARAGE";
    private const float SignHeight = 7f;
    private const float SignGrowthPerMetre = 0.02f;
    private const float ShadowLift = 0.05f;
    private static readonly Rgba ShadowColor = new(0f, 0f, 0f, 0.35f);

    public static void Install(Transform parent)
    {
        Mesh signMesh = Mesh.Quad(5.2f, 1.7f);
        Material signFace = Material.Glow(GameTheme.Panel.WithAlpha(0.85f));
        Mesh shadowMesh = Mesh.Cylinder(1.3f, 0.01f, 20);
        Material shadow = Material.Glow(ShadowColor);
        foreach (Transform entrance in parent.Children)
        {
            GaragePoint garage = GaragePoint.Attach(entrance.GameObject);
            garage.audioDoor = entrance.GameObject.AddComponent<AudioSource>();
            if (ClipLibrary.Current.TryGet(GameSounds.Door, out AudioClip door)) garage.audioDoor.Clip = door;
            if (entrance.ChildCount > 0) AddMarkerShadow(entrance.GetChild(0), shadowMesh, shadow);
            AddSign(entrance, signMesh, signFace);
        }
    }

    /// <summary>The marker (the entrance's first child) bobs and spins; its shadow stays on the ground below it.</summary>
    private static void AddMarkerShadow(Transform marker, Mesh mesh, Material material)
    {
        var plane = new GameObject("MarkerShadow", marker);
        plane.AddComponent(new MeshRenderer(mesh, material));
        marker.GameObject.AddComponent(new Ombre { ombrePlane = plane.Transform, Offset = 1f + ShadowLift, layerMask = 1 << GameLayers.World });
    }

    private static void AddSign(Transform entrance, Mesh mesh, Material face)
    {
        var sign = new GameObject("GarageSign", entrance);
        sign.Transform.LocalPosition = new Vector3(0f, SignHeight, 0f);
        sign.AddComponent(new MeshRenderer(mesh, face));
        // Beyond 50 m the sign grows with the distance, up to three times, so that its word stays readable down the street.
        sign.AddComponent(new BillBoardTarget { DistanceRatio = SignGrowthPerMetre, ClampSize = new Vector2(1f, 3f) });
        // Off screen the sign need not turn: it runs only while seen.
        sign.AddComponent<EnableOnVisible>();
        var label = new GameObject("GarageSignText", sign.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        label.AddComponent(new TextMesh { Content = SignText, CharacterSize = 1.25f, Color = GameTheme.Orange });
    }
}
