using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Skidvane.EndToEnd.Tests.Fuzz;

/// <summary>
/// A play-test script made from a seed. Most are built from lines whose fate is known: good lines the reader must
/// take (with every action, odd but valid values, comments, blank lines and every kind of line ending) and bad
/// lines it must refuse, so the test knows which line numbers the game has to name. The rest are noise (junk
/// characters, stray words, control characters, huge lines) whose fate is unknown: of those only the game's
/// manners are judged.
/// </summary>
public sealed partial record FuzzedScript(int Seed, string Text, IReadOnlySet<int> BadLines, bool KnownFate, bool PlaysTheCity)
{
    public const string FileName = "play.txt";

    private static readonly string[] Keys = ["W", "S", "A", "D", "Up", "down", "Left", "Right", "Space", "Escape", "esc", "Enter", "Return", "F1", "F12", "0", "7"];

    private static readonly string[] Buttons =
    [
        "PauseButton", "ResumeGame", "LowQuality", "MediumQuality", "HighQuality", "ButtonsControl", "WheelControl", "GyroControl",
        "MapBigPanelOpenClose", "DriftModeSwitch", "NoSuchButton", "Shop Button   # the one on the left", "Ünïcødé",
    ];

    private static readonly string[] Typed = ["hello", " #1 fan ", "Ünïcødé ✓", "a\tb", "'; DROP TABLE prefs; --", "%s%s%n"];

    private static readonly string[] Coordinates = ["0", "77.8", "-525", "1900", "2700", "-9999.5", "10000", "-10000", "1e3", "-0"];
    private static readonly string[] Yaws = ["0", "90", "-360", "360", "359.9", "-0.5"];
    private static readonly string[] Speeds = ["", " 0", " 40", " 175", " 500", " 1e2"];
    private static readonly string[] Scenes = ["City", "Garage", "Nowhere"];

    /// <summary>Lines the reader must refuse, with @ for a time that is otherwise in order.</summary>
    private static readonly string[] BadTemplates =
    [
        "jump", "@", "x tap W", "1,5 tap W", "-1 tap W", "NaN tap W", "Infinity quit", "1e999 tap W", "@ jump", "@ TAPP W",
        "@ tap", "@ tap W S", "@ tap Wat", "@ tap None", "@ tap 42", "@ key-down", "@ key-up W S", "@ click 10", "@ click 1921 10",
        "@ click 10 -1", "@ click ten 10", "@ click 1e39 5", "@ click NaN 5", "@ press", "@ press # nothing", "@ type",
        "@ teleport 1 2", "@ teleport 1 2 3 4 5", "@ teleport 1 2 3 -10", "@ teleport 1e39 0 0", "@ teleport 0 -1e38 0",
        "@ teleport 0 0 1e38", "@ teleport 0 0 0 1e39", "@ teleport 10000.5 0 0", "@ teleport NaN 0 0", "@ teleport 0 0 0 Infinity",
        "@ teleport 0x10 0 0", "@ screenshot", "@ screenshot   # none", "@ quit now", "@ wait-scene", "@ wait-scene City Garage",
        "0.01 tap W",
    ];

    private static readonly string[] LineEndings = ["\n", "\r\n", "\r"];

    /// <summary>A script with only good lines (which plays the city when asked), or with one or more bad lines among them.</summary>
    public static FuzzedScript Structured(int seed, bool playsTheCity, int badLines)
    {
        var random = new Random(seed);
        var lines = new List<string>();
        var badIndices = new List<int>();
        double time = 1;
        if (playsTheCity)
        {
            lines.AddRange(MenuSteps.FirstPlay(0.3).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            time = 3;
        }
        int goodLines = random.Next(3, 9);
        var badAt = new HashSet<int>();
        while (badAt.Count < badLines) badAt.Add(random.Next(1, goodLines + badLines)); // never first: a late time needs a line before it
        for (int slot = 0; slot < goodLines + badLines; slot++)
        {
            if (random.Next(5) == 0) lines.Add(random.Next(2) == 0 ? "" : "# " + Pick(random, Typed));
            if (badAt.Contains(slot))
            {
                badIndices.Add(lines.Count);
                lines.Add(Pick(random, BadTemplates).Replace("@", Time(time + 0.01, random), StringComparison.Ordinal));
                continue;
            }
            time += random.Next(1, 30) / 20.0;
            lines.Add(GoodLine(random, Time(time, random)));
        }
        lines.Add($"{Time(time + 2, random)} quit");
        (string text, int[] starts) = Join(random, lines);
        // Numbered as a reader numbers them: a lone CR before an empty line's LF reads as one CR LF.
        var bad = badIndices.Select(i => LineBreaks().Matches(text[..starts[i]]).Count + 1).ToHashSet();
        return new FuzzedScript(seed, text, bad, KnownFate: true, playsTheCity);
    }

    /// <summary>A script of noise: words of every kind and junk, in any order; only the game's manners are judged.</summary>
    public static FuzzedScript Noise(int seed)
    {
        var random = new Random(seed);
        var lines = new List<string>();
        int count = random.Next(1, 12);
        for (int i = 0; i < count; i++) lines.Add(NoiseLine(random));
        string text = Join(random, lines).Text;
        if (random.Next(6) == 0) text = "\uFEFF" + text;
        return new FuzzedScript(seed, text, new HashSet<int>(), KnownFate: false, PlaysTheCity: false);
    }

    private static string GoodLine(Random random, string t) => random.Next(11) switch
    {
        0 => $"{t} key-down {Pick(random, Keys)}",
        1 => $"{t} key-up {Pick(random, Keys)}",
        2 => $"{t} tap {Pick(random, Keys)}   # a tap",
        3 => $"{t} click {random.Next(0, 1921)} {random.Next(0, 1081)}",
        4 => $"{t} press {Pick(random, Buttons)}",
        5 => $"{t} type {Pick(random, Typed)}",
        6 or 7 => $"{t} teleport {Pick(random, Coordinates)} {Pick(random, Coordinates)} {Pick(random, Yaws)}{Pick(random, Speeds)}",
        8 => $"{t} screenshot shot-{random.Next(100)}.png",
        9 => $"{t} wait-scene {Pick(random, Scenes)}",
        _ => $"  {t}\ttap\u00A0{Pick(random, Keys)}",
    };

    private static string NoiseLine(Random random)
    {
        var words = new List<string>();
        int count = random.Next(0, 7);
        for (int i = 0; i < count; i++)
        {
            words.Add(random.Next(8) switch
            {
                0 => Time(random.NextDouble() * 10, random),
                1 => Pick(random, ["key-down", "key-up", "tap", "click", "press", "type", "teleport", "screenshot", "wait-scene", "quit", "#"]),
                2 => Pick(random, Keys),
                3 => Pick(random, Coordinates),
                4 => Pick(random, ["1e39", "-1e39", "NaN", "Infinity", "1e-400", "99999999999999999999", "0x1F", "١٢", "½", "−1"]),
                5 => Pick(random, Buttons),
                6 => new string((char)random.Next(0, 0x20), random.Next(1, 4)),
                _ => Junk(random),
            });
        }
        string line = string.Join(Pick(random, [" ", "  ", "\t", "\u00A0", "\u2003"]), words);
        return random.Next(25) == 0 ? line + new string('x', 20000) : line;
    }

    private static string Junk(Random random)
    {
        var text = new StringBuilder();
        int length = random.Next(1, 12);
        for (int i = 0; i < length; i++)
            text.Append(random.Next(4) == 0 ? (char)random.Next(0xA0, 0x3000) : (char)random.Next(0x21, 0x7F));
        return text.ToString();
    }

    /// <summary>A time written one of the ways the reader takes: plain, with trailing zeros, in exponent form or with a sign.</summary>
    private static string Time(double seconds, Random random)
    {
        string plain = seconds.ToString("0.###", CultureInfo.InvariantCulture);
        return random.Next(8) switch
        {
            0 => seconds.ToString("0.000", CultureInfo.InvariantCulture),
            1 => "+" + plain,
            2 => seconds.ToString("0.###e0", CultureInfo.InvariantCulture),
            _ => plain,
        };
    }

    /// <summary>The lines as one text, and where each of them starts in it.</summary>
    private static (string Text, int[] Starts) Join(Random random, List<string> lines)
    {
        var text = new StringBuilder();
        var starts = new int[lines.Count];
        string ending = Pick(random, LineEndings);
        for (int i = 0; i < lines.Count; i++)
        {
            starts[i] = text.Length;
            string line = lines[i];
            text.Append(line);
            // Now and then a line ends differently from the rest, as a script pasted together would.
            text.Append(random.Next(10) == 0 ? Pick(random, LineEndings) : ending);
        }
        return (text.ToString(), starts);
    }

    [GeneratedRegex("\r\n|\r|\n")]
    private static partial Regex LineBreaks();

    private static string Pick(Random random, string[] choices) => choices[random.Next(choices.Length)];

    public override string ToString() => $"script of seed {Seed}:\n{Text.Replace("\r", "\\r", StringComparison.Ordinal)}";
}
