using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skidvane.Content;

/// <summary>
/// Reads the game's data files (JSON beside their builders, shipped inside the assembly) into their records, with
/// one set of JSON rules for all of them: comments and trailing commas allowed, enums by name, field names in camel
/// case. A file that is not valid JSON, has a misspelt or missing field, a null, or a value that breaks its
/// record's rules fails with one <see cref="InvalidDataException"/> that names the file and the path of the value.
/// </summary>
public static class ContentLoader
{
    private const string DataFileExtension = ".json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be skipped without a word and the value behind it quietly defaulted.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A number for an enum would let values the game has no name for through.
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false) },
    };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Assembly Game = typeof(ContentLoader).Assembly;

    /// <summary>The data files shipped in the game: file name (such as "city.json") to its resource in the assembly.</summary>
    public static IReadOnlyDictionary<string, string> ShippedFiles { get; } = Game.GetManifestResourceNames()
        .Where(n => n.EndsWith(DataFileExtension, StringComparison.Ordinal))
        .ToDictionary(FileNameOf, StringComparer.Ordinal);

    /// <summary>The shipped file of <typeparamref name="T"/>, read and checked.</summary>
    public static T Load<T>() where T : class, IContentFile => Parse<T>(ReadShipped(T.FileName));

    /// <summary>The text of a shipped data file.</summary>
    public static string ReadShipped(string fileName)
    {
        if (!ShippedFiles.TryGetValue(fileName, out string? resource))
            throw new FileNotFoundException($"The game ships no data file named '{fileName}'.", fileName);
        using Stream stream = Game.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads and checks the text of <typeparamref name="T"/>'s data file.</summary>
    public static T Parse<T>(string json) where T : class, IContentFile
    {
        string file = T.FileName;
        T? record;
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file} at {e.Path ?? "$"}{LineOf(e)}: {ReasonOf(e)}", e);
        }
        var check = new DataCheck(file);
        if (record is null) throw check.Fault("$", "the file holds no data");
        using (JsonDocument document = JsonDocument.Parse(json, DocumentOptions))
            if (FirstNull(document.RootElement, "$") is { } path) throw check.Fault(path, "null is not a value: leave the field out or give it one");
        record.Validate();
        return record;
    }

    /// <summary>The path of the first null in the document; the records have no use for one, and in a list it would slip past the reader.</summary>
    private static string? FirstNull(JsonElement element, string path) => element.ValueKind switch
    {
        JsonValueKind.Null => path,
        JsonValueKind.Object => element.EnumerateObject().Select(p => FirstNull(p.Value, $"{path}.{p.Name}")).FirstOrDefault(p => p is not null),
        JsonValueKind.Array => element.EnumerateArray().Select((item, i) => FirstNull(item, $"{path}[{i}]")).FirstOrDefault(p => p is not null),
        _ => null,
    };

    private static string LineOf(JsonException e) => e.LineNumber is long line ? $", line {line + 1}" : "";

    /// <summary>The reader's own words without the path and position it appends, which the message gives already.</summary>
    private static string ReasonOf(JsonException e)
    {
        string message = e.Message;
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return tail < 0 ? message : message[..tail];
    }

    /// <summary>"Skidvane.content.city.city.json" → "city.json".</summary>
    private static string FileNameOf(string resource)
    {
        string stem = resource[..^DataFileExtension.Length];
        return stem[(stem.LastIndexOf('.') + 1)..] + DataFileExtension;
    }
}
