/*
 * Turns the arguments into a folder and a port, then blocks the main thread while PromoFeedServer
 * answers in the background; exits with 2 for bad arguments, 1 when no folder is found and 0 after
 * Ctrl+C.
 */
using System.Globalization;
using Skidvane.PromoServer;

// Serves the sample promotion feed on 127.0.0.1 until Ctrl+C: dotnet run --project tools/Skidvane.PromoServer -- --port 8089
int port = 8089;
string? folder = null;
for (int i = 0; i < args.Length; i++)
{
    // NumberStyles.None rejects signs and spaces, so "--port +80" ends in the usage message.
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536) port = p;
    else if (args[i] == "--folder" && i + 1 < args.Length) folder = args[++i];
    else
    {
        Console.Error.WriteLine("usage: Skidvane.PromoServer [--port N] [--folder DIR]");
        return 2;
    }
}
folder ??= PromoFeedServer.FindSampleFeed(Directory.GetCurrentDirectory()) ?? PromoFeedServer.FindSampleFeed(AppContext.BaseDirectory);
if (folder is null)
{
    Console.Error.WriteLine("No samples/promo-feed folder found; give one with --folder DIR.");
    return 1;
}
using var server = new PromoFeedServer(folder, port);
Console.WriteLine($"Serving {folder} at {server.Root} (Ctrl+C stops).");
Console.WriteLine($"Start the game with --promo-url {server.Root} --stats-url {server.Root}/stat.php");
using var stopped = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process here, before Wait returns and the server is
    // disposed.
    e.Cancel = true;
    stopped.Set();
};
stopped.Wait();
return 0;
