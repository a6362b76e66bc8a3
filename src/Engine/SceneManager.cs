namespace Engine;

/// <summary>Named scene builders and their asynchronous loading.</summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<EngineRuntime>> _builders = new(StringComparer.Ordinal);
    private readonly List<(string Name, AsyncOperation Operation)> _pending = [];

    internal SceneManager(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The scene that was active before the one loaded last; empty before the second load.</summary>
    public string PreviousSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and woken, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> SceneNames => _builders.Keys;

    /// <summary>Registers the builder that creates a scene's objects.</summary>
    public void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = _ => build();
    }

    /// <summary>Registers the builder that creates a scene's objects in the runtime it is handed.</summary>
    public void Register(string name, Action<EngineRuntime> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Asks for a scene; it is loaded at the start of the next frame: everything that does not survive scene
    /// loads is destroyed, the scene is built and woken, and the operation reports done.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var operation = new AsyncOperation();
        _pending.Add((name, operation));
        return operation;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out Action<EngineRuntime>? build))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        _runtime.DestroySceneObjects();
        PreviousSceneName = ActiveSceneName;
        ActiveSceneName = name;
        _runtime.Build(() => build(_runtime));
        SceneLoaded?.Invoke(name);
    }

    internal void RunPendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var pending = _pending.ToArray();
        _pending.Clear();
        foreach ((string name, AsyncOperation operation) in pending)
        {
            LoadScene(name);
            operation.Complete();
        }
    }
}
