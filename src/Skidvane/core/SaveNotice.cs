using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Tells the player, in every scene, while progress is not being saved: the save file could not be opened for
/// writing (a read-only or full folder, or one that could not be read at all), or the latest save failed. The line
/// shows as soon as saving stops working and goes once a save gets through again. It lives on an object that
/// survives scene loads, so the menu, the garage and the city all show it.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Title = "PROGRESS IS NOT BEING SAVED";
    public const string Reason = "The save folder cannot be written to.";

    /// <summary>The notice's panel, shown only while saving fails.</summary>
    public GameObject? Line;

    public static SaveNotice? instance => SingleInstance.Of<SaveNotice>();

    /// <summary>True while the notice is up.</summary>
    public bool Showing => Line is { ActiveSelf: true };

    protected override void Awake()
    {
        SingleInstance.Register(this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Update()
    {
        bool failing = Settings.Current is { CanSave: false };
        if (Line is { } line && line.ActiveSelf != failing) line.SetActive(failing);
    }
}
