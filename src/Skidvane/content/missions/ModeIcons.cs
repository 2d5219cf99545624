using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The icon of each mission mode, painted once: a rounded tile in the mode's colour with a white symbol (a
/// chequered flag, a ring track, skid curves, a clock, two cars side by side, a speed camera, a speedometer, a
/// figure of eight). The same tile marks the mode on the maps.
/// </summary>
public static class ModeIcons
{
    public const int Size = 128;

    private static readonly Dictionary<Mode, Picture> Painted = new();

    public static Rgba ColorOf(Mode mode) => mode switch
    {
        Mode.Sprint => Rgba.FromHex("#2F9BFF"),
        Mode.Circuit => Rgba.FromHex("#8E5BFF"),
        Mode.Drift => Rgba.FromHex("#FF7A1A"),
        Mode.TimeLeft => Rgba.FromHex("#1FB57A"),
        Mode.PassNear => Rgba.FromHex("#E0B400"),
        Mode.Radar => Rgba.FromHex("#E8384F"),
        Mode.Speed => Rgba.FromHex("#FF4FA3"),
        _ => Rgba.FromHex("#FF9F2E"),
    };

    public static Picture For(Mode mode)
    {
        lock (Painted)
        {
            if (!Painted.TryGetValue(mode, out Picture? picture)) Painted[mode] = picture = Paint(mode);
            return picture;
        }
    }

    private static Picture Paint(Mode mode)
    {
        var pixels = new byte[Size * Size * 4];
        Rgba tile = ColorOf(mode);
        Func<Vector2, float> symbol = Symbol(mode);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Shapes are drawn in a unit square with y up; distances are in pixels for a soft one-pixel edge.
                var p = new Vector2((x + 0.5f) / Size, 1f - (y + 0.5f) / Size);
                float tileCover = Cover(RoundBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.14f));
                float symbolCover = Cover(symbol(p)) * tileCover;
                Rgba c = Mix(tile, Rgba.White, symbolCover);
                int i = (y * Size + x) * 4;
                pixels[i] = Byte(c.R);
                pixels[i + 1] = Byte(c.G);
                pixels[i + 2] = Byte(c.B);
                pixels[i + 3] = Byte(tileCover);
            }
        return new Picture(Size, Size, pixels);
    }

    private static Func<Vector2, float> Symbol(Mode mode) => mode switch
    {
        Mode.Sprint => p => MathF.Min(Segment(p, new(0.3f, 0.18f), new(0.3f, 0.82f), 0.035f), Flag(p)),
        Mode.Circuit => p => MathF.Min(Ring(p, new(0.5f, 0.5f), 0.26f, 0.06f), Circle(p, new(0.5f, 0.76f), 0.07f)),
        Mode.Drift => p => MathF.Min(Arc(p, new(0.28f, 0.5f), 0.26f, 0.045f), Arc(p, new(0.5f, 0.5f), 0.26f, 0.045f)),
        Mode.TimeLeft => p => Min(Ring(p, new(0.5f, 0.5f), 0.28f, 0.05f),
            Segment(p, new(0.5f, 0.5f), new(0.5f, 0.72f), 0.04f), Segment(p, new(0.5f, 0.5f), new(0.66f, 0.44f), 0.04f)),
        Mode.PassNear => p => MathF.Min(RoundBox(p - new Vector2(0.36f, 0.42f), new(0.09f, 0.2f), 0.04f),
            RoundBox(p - new Vector2(0.64f, 0.58f), new(0.09f, 0.2f), 0.04f)),
        Mode.Radar => p => Min(MathF.Max(RoundBox(p - new Vector2(0.44f, 0.5f), new(0.2f, 0.14f), 0.03f), -Circle(p, new(0.44f, 0.5f), 0.07f)),
            Segment(p, new(0.72f, 0.62f), new(0.84f, 0.72f), 0.03f), Segment(p, new(0.72f, 0.38f), new(0.84f, 0.28f), 0.03f),
            Segment(p, new(0.74f, 0.5f), new(0.88f, 0.5f), 0.03f)),
        Mode.Speed => p => MathF.Min(MathF.Max(Ring(p, new(0.5f, 0.42f), 0.3f, 0.05f), 0.42f - p.Y),
            Segment(p, new(0.5f, 0.42f), new(0.7f, 0.62f), 0.045f)),
        _ => p => MathF.Min(Ring(p, new(0.5f, 0.33f), 0.15f, 0.05f), Ring(p, new(0.5f, 0.67f), 0.15f, 0.05f)),
    };

    /// <summary>A small chequered flag on the pole: squares alternate inside the flag's box.</summary>
    private static float Flag(Vector2 p)
    {
        float box = RoundBox(p - new Vector2(0.52f, 0.68f), new(0.2f, 0.13f), 0.01f);
        int cx = (int)MathF.Floor((p.X - 0.32f) / 0.1f), cy = (int)MathF.Floor((p.Y - 0.55f) / 0.13f);
        return ((cx + cy) & 1) == 0 ? box : MathF.Max(box, 0.02f);
    }

    // ---- Signed distances in the unit square (negative inside) ----

    private static float Min(params float[] d) => d.Min();

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>The right half of a ring: a skid curve.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float width) => MathF.Max(Ring(p, c, r, width), c.X - p.X);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance * Size, 0f, 1f);

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
