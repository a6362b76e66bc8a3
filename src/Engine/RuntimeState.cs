using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// What the game keeps for one runtime, one entry per type: a setup the host installs, a registry's found
/// instance, a cache. It lives and dies with its <see cref="EngineRuntime"/>, so a fresh runtime (each test
/// case) starts with none of it. Used from the frame loop's thread, like the rest of the runtime.
/// </summary>
public sealed class RuntimeState
{
    private readonly Dictionary<Type, object> _entries = [];

    /// <summary>The entry of type T, or null when there is none.</summary>
    public T? Get<T>() where T : class => _entries.TryGetValue(typeof(T), out object? entry) ? (T)entry : null;

    public bool TryGet<T>([NotNullWhen(true)] out T? entry) where T : class
    {
        entry = Get<T>();
        return entry is not null;
    }

    /// <summary>The entry of type T; without one, <paramref name="create"/> makes it and it is kept.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_entries.TryGetValue(typeof(T), out object? entry))
        {
            return (T)entry;
        }

        T created = create() ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} made nothing.");

        // The factory may have added the entry itself; the first one kept stays.
        if (_entries.TryGetValue(typeof(T), out entry))
        {
            return (T)entry;
        }

        _entries[typeof(T)] = created;
        return created;
    }

    /// <summary>Keeps <paramref name="entry"/> as the entry of type T, in place of any earlier one.</summary>
    public void Set<T>(T entry) where T : class
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries[typeof(T)] = entry;
    }

    /// <summary>Forgets the entry of type T; whether there was one.</summary>
    public bool Remove<T>() where T : class => _entries.Remove(typeof(T));
}
