using System.ComponentModel;
using System.Diagnostics;

namespace Skidvane.Platform;

/// <summary>Hands an already vetted http or https address to something that shows it; tests record instead.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>
/// Opens a page in the system browser: xdg-open, open or explorer, started directly with the address as its
/// single argument, never through a shell. The start happens on a worker so that a slow launcher never holds a frame.
/// </summary>
public sealed class SystemBrowserOpener(RuntimePlatform platform) : IUrlOpener
{
    public void Open(string url)
    {
        ProcessStartInfo start = CreateStartInfo(platform, url);
        Task.Run(() =>
        {
            try
            {
                using Process? _ = Process.Start(start);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                Log.Error($"Could not open the browser with {start.FileName}: {e.Message}");
            }
        });
    }

    public static ProcessStartInfo CreateStartInfo(RuntimePlatform platform, string url)
    {
        var start = new ProcessStartInfo
        {
            FileName = platform switch
            {
                RuntimePlatform.WindowsPlayer => "explorer.exe",
                RuntimePlatform.OSXPlayer => "open",
                _ => "xdg-open",
            },
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }
}
