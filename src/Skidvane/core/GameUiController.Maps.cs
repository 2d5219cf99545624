using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The minimap and the big map.</summary>
public sealed partial class GameUiController
{
    // ---- Maps ----
    /// <summary>The player car, whose position and heading the maps follow.</summary>
    public Transform? PlayerCar;
    public RectTransform? MiniMapRotationObject;
    public RectTransform? MiniMapPositionObject;
    public RectTransform? BigMapPlayerIcon;
    public RectTransform? MigMapContent;
    public RectTransform? MinimapPoliceIcon;
    public RectTransform? MinimapChaseIcon;

    // ---- Maps ----

    public void MapBigPanelOpenClose(bool Status)
    {
        Partners.Required<Phone.Tutorial>(this)?.StopTutorialMap();
        Show(MapBigPanel, Status);
        GameUiPanel?.SetActive(!Status);
        PlayClick();
        if (MigMapContent is not null && PlayerCar is not null)
        {
            Vector3 p = PlayerCar.Position;
            MigMapContent.AnchoredPosition = new Vector2(-p.X, BigMapOffset - p.Z);
        }
        Time.TimeScale = Status ? 0f : 1f;
    }

    /// <summary>The minimap turns and slides under its fixed marker; the big map's marker moves over its fixed map.</summary>
    private void FollowPlayerOnMaps()
    {
        if (PlayerCar is null) return;
        Vector3 position = PlayerCar.Position;
        float yaw = PlayerCar.EulerAngles.Y;
        if (MiniMapRotationObject is not null) MiniMapRotationObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, yaw);
        if (MiniMapPositionObject is not null) MiniMapPositionObject.AnchoredPosition = new Vector2(-position.X, -position.Z);
        if (BigMapPlayerIcon is not null)
        {
            BigMapPlayerIcon.Transform.LocalEulerAngles = new Vector3(0f, 0f, -yaw);
            BigMapPlayerIcon.AnchoredPosition = new Vector2(position.X, position.Z);
        }
    }
}
