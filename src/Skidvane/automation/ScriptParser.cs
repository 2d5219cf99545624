/*
 * Turns the text of a play-test script into a list of timed steps, or into a list of messages that
 * covers the bad lines. Load reads the file and hands its text to Parse, which cuts it into lines
 * and sends those with content through ParseLine. There a LineReader is consumed from left to
 * right: the time, then the action word, then whatever arguments that action takes. Helpers signal
 * a bad line by throwing FormatException, which Parse catches line by line, so one run reports
 * several mistakes. A single error withholds the whole script.
 */
using System.Globalization;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>The outcome of reading a script: the script, or every bad line with its number.</summary>
public sealed record ScriptParseResult(Script? Script, IReadOnlyList<string> Errors)
{
    /// <summary>
    /// Parse sets either a script with an empty error list or no script and at least one error. A
    /// text with only blank lines and comments succeeds with zero steps.
    /// </summary>
    public bool Succeeded => Script is not null;
}

/// <summary>
/// Reads play-test scripts: one step a line, <c>SECONDS ACTION ARGS</c>, seconds unscaled since start-up and never
/// going backwards. Lines end in LF, CR LF or a lone CR, as editors write them. Blank lines and lines starting with
/// <c>#</c> are skipped; a <c>#</c> after a space starts a comment, except in the text of <c>type</c>, which is taken
/// as written.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// ScriptPlayer divides by these same constants to scale a click to the window, so x 960 lands
    /// at 640 in a window 1280 wide.
    /// </summary>
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>
    /// The pair must stand first: separators are tried in this order at each position, and with
    /// "\r" ahead of it every CR LF would count as two breaks and throw off the reported line
    /// numbers.
    /// </summary>
    private static readonly string[] LineEndings = ["\r\n", "\r", "\n"];

    public static ScriptParseResult Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read becomes an ordinary parse error without a line number;
            // exceptions of other kinds pass through to the caller.
            return new ScriptParseResult(null, new[] { $"{path}: cannot read the script: {e.Message}" });
        }
        return Parse(text, path);
    }

    public static ScriptParseResult Parse(string text, string source)
    {
        var steps = new List<ScriptStep>();
        var errors = new List<string>();
        string[] lines = text.Split(LineEndings, StringSplitOptions.None);
        double previousSeconds = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            try
            {
                ScriptStep step = ParseLine(line, lineNumber);
                // Equal times are allowed and run in file order. Only an accepted step moves the
                // limit, so times 5, 3, 4 give two errors, both measured against 5.
                if (step.Seconds < previousSeconds)
                    throw new FormatException($"time {Format(step.Seconds)} s comes before the previous step's {Format(previousSeconds)} s; steps must be in time order");
                previousSeconds = step.Seconds;
                steps.Add(step);
            }
            catch (FormatException e)
            {
                errors.Add($"{source}:{lineNumber}: {e.Message}");
            }
        }
        return errors.Count > 0 ? new ScriptParseResult(null, errors) : new ScriptParseResult(new Script(source, steps), errors);
    }

    private static ScriptStep ParseLine(string line, int lineNumber)
    {
        var reader = new LineReader(line);
        string secondsWord = reader.NextWord() ?? throw new FormatException("expected a time in seconds");
        double seconds = ParseNumber(secondsWord, "time");
        if (seconds < 0) throw new FormatException($"time {secondsWord} is negative");
        string verb = reader.NextWord() ?? throw new FormatException($"expected an action after the time {secondsWord}");

        // The action word matches in any letter case. The reader now stands just behind it, and
        // each branch must read the rest of the line itself, or surplus arguments would go
        // unnoticed.
        ScriptAction action = verb.ToLowerInvariant() switch
        {
            "key-down" => new KeyDownAction(ParseKey(reader.Words(verb, 1)[0])),
            "key-up" => new KeyUpAction(ParseKey(reader.Words(verb, 1)[0])),
            "tap" => new TapAction(ParseKey(reader.Words(verb, 1)[0])),
            "click" => ParseClick(reader.Words(verb, 2)),
            "press" => new PressAction(reader.RestWithoutComment(verb, "the name of a button's object")),
            "type" => new TypeAction(reader.RestVerbatim(verb)),
            "teleport" => ParseTeleport(reader.Words(verb, 3, 4)),
            "screenshot" => ParseScreenshot(reader.RestWithoutComment(verb, "a file name")),
            "wait-scene" => new WaitSceneAction(reader.Words(verb, 1)[0]),
            "wait-button" => new WaitButtonAction(reader.Words(verb, 1)[0]),
            "quit" => ParseQuit(reader.Words(verb, 0)),
            _ => throw new FormatException($"unknown action '{verb}' (known: key-down, key-up, tap, click, press, type, teleport, screenshot, wait-scene, wait-button, quit)"),
        };
        return new ScriptStep(lineNumber, seconds, action);
    }

    /// <summary>
    /// A null from Problem means the path is accepted; otherwise its text completes the error
    /// message.
    /// </summary>
    private static ScreenshotAction ParseScreenshot(string path) =>
        ScreenshotFormats.Problem(path) is { } problem ? throw new FormatException($"screenshot {problem}") : new ScreenshotAction(path);

    private static ClickAction ParseClick(string[] args)
    {
        float x = (float)ParseNumber(args[0], "x");
        float y = (float)ParseNumber(args[1], "y");
        // Both edges count as inside. A number too large for a float has become infinity by now
        // and fails here too.
        if (x is < 0 or > ReferenceWidth || y is < 0 or > ReferenceHeight)
            throw new FormatException($"click {args[0]} {args[1]} is outside the {ReferenceWidth}×{ReferenceHeight} reference screen");
        return new ClickAction(x, y);
    }

    private static TeleportAction ParseTeleport(string[] args)
    {
        const float reach = TeleportAction.MaxDistance;
        float x = ParseWithin(args[0], "x", -reach, reach, "m");
        float z = ParseWithin(args[1], "z", -reach, reach, "m");
        float yaw = ParseWithin(args[2], "yaw", -TeleportAction.MaxYaw, TeleportAction.MaxYaw, "degrees");
        // Without a fourth argument the car is placed standing still.
        float kmh = args.Length > 3 ? ParseWithin(args[3], "speed", 0f, TeleportAction.MaxSpeedKmh, "km/h") : 0f;
        return new TeleportAction(x, z, yaw, kmh);
    }

    /// <summary>A number that must lie in a range; checked before it is narrowed to a float, which 1e39 would overflow.</summary>
    private static float ParseWithin(string word, string what, float min, float max, string unit)
    {
        double value = ParseNumber(word, what);
        // Both limits are allowed. NaN would slip through these comparisons, but ParseNumber has
        // already refused it.
        if (value < min || value > max) throw new FormatException($"{what} {word} is outside {Format(min)} to {Format(max)} {unit}");
        return (float)value;
    }

    /// <summary>
    /// The argument is there so that Words runs with a count of zero: "quit now" fails, while "quit
    /// # done" passes.
    /// </summary>
    private static QuitAction ParseQuit(string[] _) => new();

    private static Key ParseKey(string name) =>
        KeyNames.TryParse(name, out Key key) ? key : throw new FormatException($"unknown key '{name}' (for example W, Up, Space, Escape, Enter, F1, 0)");

    private static double ParseNumber(string word, string what)
    {
        // The invariant culture makes a script read alike on every machine: "1.5" is valid and
        // "1,5" is not. The finite check turns away "NaN" and "Infinity", which TryParse accepts.
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            throw new FormatException($"{what} '{word}' is not a number");
        return value;
    }

    private static string Format(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Walks one line word by word, and hands out the rest of it for actions that take free text.</summary>
    private sealed class LineReader(string line)
    {
        /// <summary>
        /// Index of the first unread character. After NextWord it rests on the whitespace that
        /// ended the word, or at the line's end, and RestVerbatim relies on that.
        /// </summary>
        private int _position;

        public string? NextWord()
        {
            SkipSpaces();
            if (_position >= line.Length) return null;
            int start = _position;
            while (_position < line.Length && !char.IsWhiteSpace(line[_position])) _position++;
            return line[start.._position];
        }

        /// <summary>The remaining words, which must number between min and max; a word starting with # ends them.</summary>
        public string[] Words(string verb, int min, int? max = null)
        {
            var words = new List<string>();
            while (NextWord() is { } word && !word.StartsWith('#')) words.Add(word);
            // Without a max the count must be exactly min.
            int most = max ?? min;
            if (words.Count < min || words.Count > most)
            {
                string expected = min == most ? $"{min}" : $"{min} to {most}";
                throw new FormatException($"{verb} takes {expected} argument{(most == 1 ? "" : "s")}, got {words.Count}");
            }
            return words.ToArray();
        }

        public string RestWithoutComment(string verb, string what)
        {
            SkipSpaces();
            string rest = line[_position..];
            // A # inside a word belongs to the name: "shot#2.png # after the jump" yields
            // "shot#2.png". Spaces within the name survive.
            for (int i = 0; i < rest.Length; i++)
                if (rest[i] == '#' && (i == 0 || char.IsWhiteSpace(rest[i - 1])))
                {
                    rest = rest[..i];
                    break;
                }
            rest = rest.Trim();
            return rest.Length > 0 ? rest : throw new FormatException($"{verb} needs {what}");
        }

        /// <summary>Everything after the single space that follows the verb, as written.</summary>
        public string RestVerbatim(string verb)
        {
            // Skips exactly one character, so two spaces after the verb leave one at the head of
            // the text. The length test covers a verb that ends the line, where the slice would
            // start out of range.
            string rest = _position < line.Length ? line[(_position + 1)..] : "";
            return rest.Length > 0 ? rest : throw new FormatException($"{verb} needs the text to type");
        }

        private void SkipSpaces()
        {
            while (_position < line.Length && char.IsWhiteSpace(line[_position])) _position++;
        }
    }
}
