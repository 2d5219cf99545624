using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>One rank of the ladder: its number and its name, written into its two labels when it first runs.</summary>
public sealed class RankOne : Component
{
    public string Level = "";
    public string rankName = "";
    public Text? txtLevelUI;
    public Text? txtNameUI;

    protected override void Start()
    {
        if (txtLevelUI is not null) txtLevelUI.Content = Level;
        if (txtNameUI is not null) txtNameUI.Content = rankName;
    }
}
