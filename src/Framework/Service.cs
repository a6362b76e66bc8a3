using Engine;

namespace Foundation.Framework;

/// <summary>
/// A long-lived facility of the game that sits on the registry object and is handed out by
/// <see cref="Services.Get{T}(EngineRuntime)"/>. It is initialised once, on demand, before it is first handed out.
/// </summary>
public abstract class Service : Component
{
    private bool _initialized;

    /// <summary>Whether <see cref="OnInitialize"/> has run for this service.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Runs <see cref="OnInitialize"/> once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        // The flag is set only after a successful initialisation, so a failing one is retried later.
        OnInitialize();
        _initialized = true;
    }

    protected virtual void OnInitialize()
    {
    }
}
