namespace Skidvane.EndToEnd.Tests.Fuzz;

/// <summary>
/// A command line made from a seed: a short headless run with its state dump, changed by a few options. Most are
/// built from changes whose fate is known (values the game must take, or one value or combination it must refuse,
/// with the option or token it has to name); the rest are noise, tokens of every kind in any order, of which only
/// the game's manners are judged. Every line keeps a frame limit, so that a run which is taken ends by itself.
/// </summary>
public sealed record FuzzedCommandLine(int Seed, IReadOnlyList<string> Arguments, string DumpPath, string? Named, bool KnownFate)
{
    /// <summary>Files the runs may point at, put in each work folder.</summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["good.txt"] = "0.1 tap W\n0.2 quit\n",
        ["bad.txt"] = "0.1 jump\n",
        ["afile"] = "not a folder",
    };

    private sealed record Change(string Option, string[] Values, string? Named = null);

    /// <summary>Changes the game must take; none needs a window.</summary>
    private static readonly Change[] Good =
    [
        new("--seed", ["0", "-5", "2147483647", "-2147483648"]),
        new("--window", ["800x600", "320x200", "16384x16384", "1280X720"]),
        new("--frames", ["1", "5", "60"]),
        new("--fullscreen", []),
        new("--ads", ["simulated"]),
        new("--script", ["good.txt"]),
        new("--dump-state", ["out/state.json", "state2.json"]),
        new("--data-dir", ["data2", "deeper/data"]),
    ];

    /// <summary>Changes the game must refuse, naming the option (or, for a script, its bad line).</summary>
    private static readonly Change[] Bad =
    [
        new("--window", ["12x5", "wide", "0x0", "1280x", "x720", "99999x99999", "1280x720x3", "-1280x720", "１２８０x720", ""]),
        new("--seed", ["x", "99999999999", "1.5", "", "0x10"]),
        new("--frames", ["0", "-1", "many", "1e3", "9223372036854775808", ""]),
        new("--script", ["", "missing.txt", "."]),
        new("--script", ["bad.txt"], "bad.txt:1:"),
        new("--screenshot", ["shot.png", "", "."]),
        new("--screenshot-frame", ["5", "0", "x"]),
        new("--dump-state", ["", ".", "out/"]),
        new("--data-dir", ["", "afile", "/dev/null"]),
        new("--ads", ["real", "", "SIMULATED"]),
        new("--bench", []),
        new("--nope", [], "--nope"),
        new("-x", [], "-x"),
        new("extra", [], "extra"),
        new("--headless", ["maybe"], "maybe"),
    ];

    private static readonly string[] NoiseTokens =
    [
        "--data-dir", "--window", "--fullscreen", "--seed", "--headless", "--frames", "--script", "--screenshot", "--screenshot-frame",
        "--dump-state", "--ads", "--help", "-h", "-?", "--", "-", "--=", "--seed=4", "--frames=2", "good.txt", "bad.txt", "missing.txt",
        "afile", "state.json", "simulated", "1280x720", "0", "-1", "30", "1e39", "NaN", "", " ", "\t", "Ünïcødé", "../../../etc/passwd",
        "$(reboot)", "%s%n", "'", "\"", "\\",
    ];

    /// <summary>The run every fuzzed line starts from: headless, a few frames, a dump.</summary>
    private static List<(string Option, string? Value)> Base() => [("--headless", null), ("--frames", "30"), ("--dump-state", "state.json")];

    /// <summary>One to three changes the game must take, or the same with one it must refuse among them.</summary>
    public static FuzzedCommandLine Structured(int seed, bool withBadChange)
    {
        var random = new Random(seed);
        Change? bad = withBadChange ? Bad[random.Next(Bad.Length)] : null;
        // A good change to the bad one's option would undo it.
        List<Change> changes = Good.Where(g => g.Option != bad?.Option).OrderBy(_ => random.Next()).Take(random.Next(1, 4)).ToList();
        if (bad is not null) changes.Insert(random.Next(changes.Count + 1), bad);

        List<(string Option, string? Value)> options = Base();
        foreach (Change change in changes)
        {
            string? value = change.Values.Length == 0 ? null : change.Values[random.Next(change.Values.Length)];
            // A change takes the place of the base run's own option: the same option twice would be refused.
            int at = options.FindIndex(o => o.Option == change.Option);
            if (at >= 0) options[at] = (change.Option, value);
            else options.Add((change.Option, value));
        }
        string dump = options.First(o => o.Option == "--dump-state").Value!;
        string[] arguments = options.SelectMany(o => o.Value is null ? new[] { o.Option } : [o.Option, o.Value]).ToArray();
        return new FuzzedCommandLine(seed, arguments, dump, bad is null ? null : bad.Named ?? bad.Option, KnownFate: true);
    }

    /// <summary>Tokens of every kind, then the base run's headless frame limit so that a line the game takes still ends.</summary>
    public static FuzzedCommandLine Noise(int seed)
    {
        var random = new Random(seed);
        var arguments = new List<string>();
        int count = random.Next(1, 8);
        for (int i = 0; i < count; i++) arguments.Add(NoiseTokens[random.Next(NoiseTokens.Length)]);
        arguments.AddRange(["--headless", "--frames", "30"]);
        return new FuzzedCommandLine(seed, arguments, "state.json", Named: null, KnownFate: false);
    }

    public override string ToString() => $"command line of seed {Seed}: [{string.Join(", ", Arguments.Select(a => $"'{a}'"))}]";
}
