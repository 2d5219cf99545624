namespace Skidvane.Platform;

/// <summary>Clips by name.</summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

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
