/*
 * Get looks a picture up in a weak table and uploads, updates or reuses its texture according to
 * Version. The table does not keep pictures alive, so a parallel list holds each entry strongly:
 * Collect and Dispose can still reach a texture after its picture is garbage. The methods call the
 * graphics API, so the window must be open.
 */
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>GPU copies of <see cref="Picture"/>s: uploaded on first use, refreshed when a picture changes, freed once it is gone.</summary>
internal sealed class PictureTextures : IDisposable
{
    private readonly ConditionalWeakTable<Picture, Entry> _entries = new();
    private readonly List<(WeakReference<Picture> Owner, Entry Entry)> _all = new();

    public unsafe RL.Texture2D Get(Picture picture)
    {
        if (!_entries.TryGetValue(picture, out Entry? entry))
        {
            entry = new Entry { Texture = Upload(picture), Version = picture.Version };
            _entries.Add(picture, entry);
            _all.Add((new WeakReference<Picture>(picture), entry));
        }
        else if (entry.Version != picture.Version)
        {
            // Overwrites the existing texture in place, which relies on Width and Height being
            // unchanged since Upload.
            fixed (byte* pixels = picture.Pixels) RL.Raylib.UpdateTexture(entry.Texture, pixels);
            entry.Version = picture.Version;
        }
        return entry.Texture;
    }

    public void Collect()
    {
        // Runs backwards so that RemoveAt shifts only items already visited.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            RL.Raylib.UnloadTexture(_all[i].Entry.Texture);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _all) RL.Raylib.UnloadTexture(entry.Texture);
        _all.Clear();
    }

    private static unsafe RL.Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new RL.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            // Copies the pixels to the GPU while they are pinned. The image is not unloaded,
            // because Data points at managed memory.
            RL.Texture2D texture = RL.Raylib.LoadTextureFromImage(image);
            RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Bilinear);
            return texture;
        }
    }

    private sealed class Entry
    {
        public RL.Texture2D Texture;
        public int Version;
    }
}
