using System.Collections.Frozen;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The letters of a licence plate as solid dots of a 5 × 7 grid, so that the plate's text is part of the car: it
/// hides behind what stands in front of it and leans with the car. Plates take capitals, digits, spaces and dashes.
/// </summary>
public static class PlateGlyphs
{
    public const int Columns = 5, Rows = 7;

    /// <summary>The longest text a plate holds.</summary>
    public const int MaxLength = 8;

    private static readonly FrozenDictionary<char, string[]> Glyphs = new Dictionary<char, string[]>
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    }.ToFrozenDictionary();

    /// <summary>The text as a plate shows it: capitals, the characters a plate has, at most <see cref="MaxLength"/>.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = text.ToUpperInvariant().Where(Glyphs.ContainsKey).Take(MaxLength).ToArray();
        return new string(kept).Trim();
    }

    /// <summary>
    /// The dots of <paramref name="text"/> as one mesh, centred on the origin in the x-y plane and facing −z (the back
    /// of a car), each line of dots <paramref name="height"/> / 7 tall; characters a plate does not have are skipped.
    /// </summary>
    public static Mesh? Build(string text, float height, Rgba colour)
    {
        string shown = Clean(text);
        if (shown.Length == 0) return null;
        float dot = height / Rows, advance = dot * (Columns + 1);
        float width = shown.Length * advance - dot;
        var dots = new MeshBuilder { Name = "Plate " + shown };
        Mesh cell = Mesh.Box(dot * 0.9f, dot * 0.9f, dot * 0.3f);
        for (int c = 0; c < shown.Length; c++)
        {
            string[] rows = Glyphs[shown[c]];
            for (int r = 0; r < Rows; r++)
                for (int k = 0; k < Columns; k++)
                {
                    if (rows[r][k] != '#') continue;
                    // Seen from behind the car, looking along +z, +x is on the viewer's right.
                    float x = -width / 2f + c * advance + k * dot + dot / 2f;
                    float y = height / 2f - r * dot - dot / 2f;
                    dots.Add(cell, Matrix4x4.CreateTranslation(x, y, 0f), colour);
                }
        }
        return dots.VertexCount == 0 ? null : dots.Build()[0];
    }
}
