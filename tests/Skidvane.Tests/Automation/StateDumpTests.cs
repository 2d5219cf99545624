/*
 * Exercises a state dump whose fields are registered as delegates and read when the dump is
 * captured or written. The tests check the order of the JSON keys, what becomes of a field that
 * throws and how the file reaches the disk. xUnit builds a new instance for each test, so each
 * gets its own engine, and the error counts of 1 rely on that.
 */
using System.Text.Json.Nodes;
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

public sealed class StateDumpTests : IDisposable
{
    // The errors a dump lists are those of its engine's run.
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void WritesFieldsInOrderThenTheErrors()
    {
        var dump = new StateDump();
        dump.Set("scene", () => "City");
        dump.Set("player", () => new { Position = new { X = 1f, Y = 0f, Z = 2f }, SpeedKmh = (float?)null });
        dump.Set("coins", () => 10);
        // Setting a name again replaces its delegate but keeps its first place, so "scene" still
        // leads the keys below.
        dump.Set("scene", () => "Garage");
        Log.Error("something broke");

        JsonObject json = dump.Capture();

        Assert.Equal(new[] { "scene", "player", "coins", "errors", "errorCount" }, json.Select(p => p.Key));
        Assert.Equal("Garage", (string?)json["scene"]);
        Assert.Equal(2f, (float)json["player"]!["position"]!["z"]!);
        Assert.Null(json["player"]!["speedKmh"]);
        Assert.Equal("something broke", (string?)json["errors"]![0]);
        Assert.Equal(1, (int)json["errorCount"]!);
    }

    [Fact]
    public void AFieldThatFailsIsNullAndItsFailureIsListed()
    {
        var dump = new StateDump();
        // The delegate throws only once Capture calls it; the field after it must still be read.
        dump.Set("mission", () => throw new InvalidOperationException("no mission controller"));
        dump.Set("coins", () => 5);

        JsonObject json = dump.Capture();

        Assert.Null(json["mission"]);
        Assert.Equal(5, (int)json["coins"]!);
        Assert.Contains("no mission controller", (string?)json["errors"]![0]);
        Assert.Equal(1, (int)json["errorCount"]!);
    }

    [Fact]
    public void WriteCreatesTheFolderAndLeavesNoTemporaryFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skidvane-dump-{Guid.NewGuid():N}");
        try
        {
            var dump = new StateDump();
            dump.Set("frames", () => 3);
            string path = Path.Combine(folder, "run", "state.json");

            dump.Write(path);
            // The second write meets the folder and state.json already in place and has to replace
            // the file.
            dump.Write(path);

            Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(path))!["frames"]!);
            Assert.Equal(new[] { "state.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
