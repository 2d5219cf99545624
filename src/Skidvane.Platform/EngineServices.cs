using System.Collections.Concurrent;

namespace Skidvane.Platform;

/// <summary>
/// The services of one engine by type: its systems, its render world, the settings store, the application
/// services, the random source, and whatever the game registers (its single-instance components, its per-run
/// values). The one way to find a service: ask for the type it was registered under, or for an interface that a
/// registered service implements. A destroyed component never answers.
/// Reads are safe from any thread; registration belongs to the main thread. The services the engine owns (those
/// registered with <c>owned: true</c>) are disposed with it; the others belong to whoever registered them.
/// </summary>
public sealed class EngineServices : IDisposable
{
    private readonly ConcurrentDictionary<Type, object> _byType = new();
    private readonly List<object> _inOrder = new();
    private readonly List<IDisposable> _owned = new();
    private readonly object _gate = new();

    /// <summary>
    /// Registers <paramref name="service"/> as <typeparamref name="T"/>; a service registered as that type before is
    /// replaced. An owned service is disposed with the engine.
    /// </summary>
    public T Set<T>(T service, bool owned = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            if (_byType.TryGetValue(typeof(T), out object? previous)) _inOrder.Remove(previous);
            _byType[typeof(T)] = service;
            _inOrder.Add(service);
            if (owned && service is IDisposable disposable) _owned.Add(disposable);
        }
        return service;
    }

    /// <summary>The service registered as <typeparamref name="T"/>, created (and owned) now when there is none.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out object? found)) return (T)found;
        lock (_gate)
        {
            if (_byType.TryGetValue(typeof(T), out found)) return (T)found;
            T created = create();
            _byType[typeof(T)] = created;
            _inOrder.Add(created);
            if (created is IDisposable disposable) _owned.Add(disposable);
            return created;
        }
    }

    /// <summary>
    /// The service registered as <typeparamref name="T"/>; failing that, the first registered service that is a
    /// <typeparamref name="T"/> (so an interface finds the component that implements it); null when there is none.
    /// </summary>
    public T? Find<T>() where T : class
    {
        if (_byType.TryGetValue(typeof(T), out object? exact) && IsAlive(exact)) return (T)exact;
        lock (_gate)
        {
            foreach (object service in _inOrder)
                if (service is T match && IsAlive(service)) return match;
        }
        return null;
    }

    /// <summary>Like <see cref="Find{T}"/>, but a missing service is a fault of the caller's set-up.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    /// <summary>Takes the registration of <typeparamref name="T"/> away if it is <paramref name="service"/>; a newer one stays.</summary>
    public bool Remove<T>(T service) where T : class
    {
        lock (_gate)
        {
            if (!_byType.TryGetValue(typeof(T), out object? current) || !ReferenceEquals(current, service)) return false;
            _byType.TryRemove(typeof(T), out _);
            _inOrder.Remove(service);
            return true;
        }
    }

    /// <summary>Disposes the owned services, newest first, and forgets every registration.</summary>
    public void Dispose()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            owned = _owned.Distinct(ReferenceEqualityComparer.Instance).Cast<IDisposable>().ToArray();
            _owned.Clear();
            _inOrder.Clear();
            _byType.Clear();
        }
        for (int i = owned.Length - 1; i >= 0; i--)
        {
            try
            {
                owned[i].Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"Disposing {owned[i].GetType().Name} failed: {e.Message}");
            }
        }
    }

    private static bool IsAlive(object service) => service is not Component { IsDestroyed: true };
}
