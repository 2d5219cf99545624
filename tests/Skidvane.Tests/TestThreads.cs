using System.Runtime.CompilerServices;

namespace Skidvane.Tests;

/// <summary>
/// Headless games run their frames synchronously, one test per pool thread, and some wait in real time for a
/// loopback server; the downloads they wait for finish on pool threads too. With the pool at its default minimum a
/// busy run starved those continuations for tens of seconds, so the pool starts wide enough for both.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void WidenThePool()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), completions);
    }
}
