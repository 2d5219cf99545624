using System.Collections.Concurrent;

namespace Skidvane.Platform;

/// <summary>A queue of actions posted from any thread and run by the main thread at the start of each frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action action) => _queue.Enqueue(action);

    public int PendingCount => _queue.Count;

    internal void RunPending()
    {
        int budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread action failed: {e}");
            }
        }
    }
}
