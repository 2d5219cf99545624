namespace Skidvane.Platform;

/// <summary>Clips by name. The game installs its library into each engine; engine parts find their clips there by name.</summary>
public sealed class ClipLibrary
{
    private static readonly ClipLibrary Empty = new([]);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    /// <summary>The current engine's library; an empty one where the game installed none.</summary>
    public static ClipLibrary Current => GameEngine.Current.Services.Find<ClipLibrary>() ?? Empty;

    public ClipLibrary(IEnumerable<AudioClip> clips)
    {
        foreach (AudioClip clip in clips)
            if (!_clips.TryAdd(clip.Name, clip))
                throw new ArgumentException($"Two clips are named '{clip.Name}'.", nameof(clips));
    }

    public IReadOnlyCollection<string> Names => _clips.Keys;

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out AudioClip? clip)
            ? clip
            : throw new KeyNotFoundException($"No audio clip is named '{name}'.");

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);
}
