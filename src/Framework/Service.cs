using Engine;

namespace Foundation.Framework;

/// <summary>
/// A long-lived facility of the game that sits on the registry object and is handed out by
/// <see cref="Services.Get{T}(EngineRuntime)"/>. It is initialised once, on demand, before it is first handed out.
/// </summary>
public abstract class Service : Component
{
    /// <summary>Whether <see cref="OnInitialize"/> has run for this service.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Runs <see cref="OnInitialize"/> once; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // The flag is set only after a successful initialisation, so a failing one is retried later.
        OnInitialize();
        IsInitialized = true;
    }

    protected virtual void OnInitialize()
    {
    }
}
