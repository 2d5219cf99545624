using Skidvane.Platform;
using Skidvane.Quality;

namespace Skidvane.Content;

/// <summary>
/// Wires the frame-rate watchers into a built city: the phone's offer and the silent drop to the lowest quality,
/// which hides the city's small props (marked as shown above the lowest quality only) when it acts.
/// </summary>
public static class QualityWatchInstaller
{
    public const string WatchName = "QualityWatch";

    public static void Install(Transform city, Transform props)
    {
        Quality0Desactive marked = props.GameObject.AddComponent<Quality0Desactive>();
        var watch = new GameObject(WatchName, city);
        watch.AddComponent<FPSWatch>();
        watch.AddComponent(new FPSWatchQuality0 { AllQuality0Desactivate = [marked] });
    }
}
