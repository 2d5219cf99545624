using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Skidvane.Tests.Content;

/// <summary>
/// One change to a data file, addressed by a JSON path such as "$.roads.lineCount", "$.garages[2].side" or
/// "$.parks[+]" (a new last entry): the value (JSON text) replaces or adds the value there; null removes it.
/// </summary>
internal static partial class JsonEdit
{
    public static string Apply(string json, string path, string? value)
    {
        JsonNode root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        List<string> steps = Steps().Matches(path).Select(m => m.Groups[1].Success ? m.Groups[1].Value : "[" + m.Groups[2].Value).ToList();
        JsonNode parent = root;
        foreach (string step in steps[..^1]) parent = (step.StartsWith('[') ? parent[int.Parse(step[1..])] : parent[step]) ?? throw new ArgumentException($"{path}: nothing at {step}");
        JsonNode? replacement = value is null ? null : JsonNode.Parse(value);
        string last = steps[^1];
        if (last == "[+") parent.AsArray().Add(replacement);
        else if (last.StartsWith('[')) parent.AsArray()[int.Parse(last[1..])] = replacement;
        else if (value is null) parent.AsObject().Remove(last);
        else parent[last] = replacement;
        return root.ToJsonString();
    }

    [GeneratedRegex(@"\.(\w+)|\[(\d+|\+)\]")]
    private static partial Regex Steps();
}
