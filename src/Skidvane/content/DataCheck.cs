namespace Skidvane.Content;

/// <summary>
/// The rules of one data file: a value that breaks one fails with an <see cref="InvalidDataException"/> naming the
/// file and the JSON path of the value, such as "city.json at $.roads.lineCount: must be at least 2".
/// </summary>
public readonly record struct DataCheck(string File)
{
    public void Require(bool holds, string path, string rule)
    {
        if (!holds) throw Fault(path, rule);
    }

    public InvalidDataException Fault(string path, string reason) => new($"{File} at {path}: {reason}.");
}
