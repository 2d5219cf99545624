/*
 * Gives the HUD root its audio sources and hands the clips to the controller and the manager.
 * Sources with a fixed sound come from the Source helper, while the controller's main source gets
 * no clip here and its sounds are stored as separate clips. With no clip library the sources still
 * exist, but silent, and the controller's clip fields are left as they were.
 */
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The HUD's sounds: the audio sources and the clips the city's systems play through it.</summary>
public static partial class HudBuilder
{
    private static void AddSounds(GameObject root, GameUiController ui, UIManager manager, ClipLibrary? clips)
    {
        // The first source on the root: the clicks of the pause panel must sound while the listener is paused.
        ui.GameMainAudioSources = root.AddComponent<AudioSource>();
        // Added while the main source is the only one this method has put on the root; keep these
        // two lines ahead of the Source calls.
        root.AddComponent<AudioIgnorePause>();
        ui.GameMinVolumeAudioSources = Source(root, clips, GameSounds.MusicLoop, loop: true);
        ui.GameMinVolumeAudioSources.IsMusic = true;
        // Loops, so whoever starts the coin tick must also stop it; the four below play once.
        manager.audioIncrement = Source(root, clips, GameSounds.CoinTick, loop: true);
        manager.audioOK = Source(root, clips, GameSounds.Chime);
        manager.audioKO = Source(root, clips, GameSounds.Fail);
        manager.audioAccept = Source(root, clips, GameSounds.Go);
        manager.audioDisable = Source(root, clips, GameSounds.Click);
        // Placed after the sources, so that those exist even without clips.
        if (clips is null) return;
        ui.ButtonClckSounds = clips.Get(GameSounds.Click);
        ui.RacePointEnterSound = clips.Get(GameSounds.Notify);
        ui.RaceAcceptSound = clips.Get(GameSounds.Go);
        ui.CheckpointEnterSound = clips.Get(GameSounds.Chime);
        ui.RaceMusic = clips.Get(GameSounds.MusicLoop);
        ui.PassNearSound = clips.Get(GameSounds.Whoosh);
        ui.RadarSound = clips.Get(GameSounds.Countdown);
        ui.PoliceActivateSound = clips.Get(GameSounds.Siren);
        ui.PoliceHornSound = clips.Get(GameSounds.Horn);
    }

    /// <summary>
    /// Adds a new source on each call, so sounds on one owner do not share a source. A clip missing
    /// from the library leaves the source without one instead of failing.
    /// </summary>
    private static AudioSource Source(GameObject owner, ClipLibrary? clips, string clip, bool loop = false)
    {
        AudioSource source = owner.AddComponent<AudioSource>();
        source.Loop = loop;
        if (clips is not null && clips.TryGet(clip, out AudioClip found)) source.Clip = found;
        return source;
    }
}
