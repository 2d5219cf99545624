using System.Text.Json;
using System.Text.Json.Nodes;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// The JSON summary a run writes at exit for play-tests: named fields, each read from the running game when the
/// dump is taken, in the order they were added, then the log's errors. Parts of the game add their own fields;
/// a field that fails to read is written as null and its failure joins the errors.
/// </summary>
public sealed class StateDump
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly List<KeyValuePair<string, Func<object?>>> _fields = new();

    public IEnumerable<string> FieldNames => _fields.Select(f => f.Key);

    /// <summary>Adds a field, or replaces the reader of one with this name in its place.</summary>
    public void Set(string name, Func<object?> read)
    {
        int index = _fields.FindIndex(f => f.Key == name);
        var field = new KeyValuePair<string, Func<object?>>(name, read);
        if (index >= 0) _fields[index] = field;
        else _fields.Add(field);
    }

    public JsonObject Capture()
    {
        var dump = new JsonObject();
        foreach ((string name, Func<object?> read) in _fields)
        {
            try
            {
                dump[name] = JsonSerializer.SerializeToNode(read(), Json);
            }
            catch (Exception e)
            {
                Log.Error($"State dump field '{name}' could not be read: {e.Message}");
                dump[name] = null;
            }
        }
        IReadOnlyList<string> errors = Log.Errors;
        dump["errors"] = new JsonArray(errors.Select(line => (JsonNode?)JsonValue.Create(line)).ToArray());
        dump["errorCount"] = errors.Count;
        return dump;
    }

    /// <summary>Writes the dump through a temporary file, so that a reader never sees half of one.</summary>
    public void Write(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null) Directory.CreateDirectory(folder);
        string temporary = full + ".tmp";
        File.WriteAllText(temporary, Capture().ToJsonString(Json));
        File.Move(temporary, full, overwrite: true);
    }
}
