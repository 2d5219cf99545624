using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Quality;

/// <summary>Marks an object shown only above the lowest quality: hidden while the stored quality is 0.</summary>
public sealed class Quality0Desactive : Component
{
    protected override void Start() => Refresh();

    public void Refresh() => GameObject.SetActive(Settings.Get(SettingsKeys.Quality) != 0);
}
