using System.Collections;
using System.Text;
using Engine;
using Engine.Resources;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>
/// The service registry: one component on a persistent scene object that finds or creates that object
/// on first use and hands out the services on it by their concrete type. Each engine runtime has its own,
/// kept in the runtime's state.
/// </summary>
public sealed class Services : Component
{
    public const string TagName = "Services";
    public const string PrefabPath = "Prefabs/Core/Services";

    private readonly Dictionary<Type, Service> _services = [];

    // Only the registry template, a scene builder or the registry itself make one.
    internal Services()
    {
    }

    /// <summary>Puts the registry on an object; for the scene builders of the registry template and of scenes.</summary>
    public static Services AddTo(SceneObject registryObject)
    {
        ArgumentNullException.ThrowIfNull(registryObject);
        var registry = new Services();
        registryObject.AddComponent(registry);
        return registry;
    }

    /// <summary>The registered instance of <paramref name="runtime"/>; found or created on first use.</summary>
    public static Services For(EngineRuntime runtime)
    {
        Registration registration = Registration.Of(runtime);
        if (registration.IsShuttingDown || registration.Instance.Exists())
        {
            return registration.Instance!;
        }

        SceneObject? tagged = runtime.FindObjectWithTag(TagName);
        if (tagged is not null)
        {
            // A tagged object without a registry is left alone; the registry then gets an object of its own.
            registration.Instance = tagged.GetComponent<Services>();
            if (registration.Instance is not null)
            {
                Log.Info("Services GameObject found in hierarchy.");
                return registration.Instance;
            }
        }
        else
        {
            registration.Instance = InstantiateTemplate(runtime);
            if (registration.Instance is not null)
            {
                return registration.Instance;
            }
        }

        registration.Instance = CreateBare(runtime);
        return registration.Instance;
    }

    /// <summary>True while a live registry exists in <paramref name="runtime"/> (asking creates one if needed).</summary>
    public static bool IsReady(EngineRuntime runtime) => For(runtime).Exists();

    /// <summary>The service of exactly type T in <paramref name="runtime"/>: registered, collected from the registry object, or added to it.</summary>
    public static T? Get<T>(EngineRuntime runtime) where T : Service, new()
    {
        Registration registration = Registration.Of(runtime);
        if (registration.IsShuttingDown)
        {
            return null;
        }

        Services instance = For(runtime);
        if (registration.IsShuttingDown)
        {
            return null;
        }

        if (instance._services.TryGetValue(typeof(T), out Service? found))
        {
            return (T)found;
        }

        instance.Refresh();
        if (instance._services.TryGetValue(typeof(T), out found))
        {
            return (T)found;
        }

        // Added on demand: not initialised until a later refresh or an explicit Initialize().
        T added = instance.SceneObject.AddComponent<T>();
        instance._services[added.GetType()] = added;
        return added;
    }

    /// <summary>
    /// The service of exactly type T in <paramref name="runtime"/>, for a caller that cannot do without it: it is
    /// missing only while the registry shuts down, and then the exception names the type asked for.
    /// </summary>
    public static T Require<T>(EngineRuntime runtime) where T : Service, new()
        => Get<T>(runtime) ?? throw new InvalidOperationException($"The {typeof(T).Name} service was asked for while the services are shutting down.");

    /// <summary>
    /// As <see cref="Require{T}(EngineRuntime)"/>, for a caller whose failure has a message of its own (the session
    /// look-ups name the service the way their players' reports do).
    /// </summary>
    public static T Require<T>(EngineRuntime runtime, string missingMessage) where T : Service, new()
        => Get<T>(runtime) ?? throw new InvalidOperationException(missingMessage);

    /// <summary>Frees resources of <paramref name="runtime"/> that nothing references any more, then collects garbage.</summary>
    public static Routine Release(EngineRuntime runtime) => For(runtime).StartRoutine(ProcessCleanup(runtime));

    /// <summary>The part after the last "."; the input itself when it has no "." or ends with one.</summary>
    public static string TrimDots(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int dot = input.LastIndexOf('.');
        return dot < 0 || dot == input.Length - 1 ? input : input[(dot + 1)..];
    }

    /// <summary>Logs the registered services of <paramref name="runtime"/>, one full type name a line.</summary>
    public static void ListServices(EngineRuntime runtime) => Log.Info(For(runtime).ComposeListing());

    internal string ComposeListing()
    {
        var listing = new StringBuilder("-----Available Services-----");
        foreach (Type type in _services.Keys)
        {
            listing.Append("  ").Append(type.FullName).Append('\n');
        }

        return listing.Append("----------------------------").ToString();
    }

    protected override void Awake()
    {
        Services? registered = Registration.Of(Runtime).Instance;
        if (registered.Exists() && registered != this)
        {
            // A duplicate registry, for example one placed in a scene loaded later.
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.SurviveSceneLoads();
    }

    protected override void Start()
    {
        if (Runtime.App.IsDebugBuild)
        {
            ListServices(Runtime);
        }
    }

    protected override void OnDestroy()
    {
        Registration registration = Registration.Of(Runtime);
        if (registration.Instance == this)
        {
            registration.ShuttingDown = true;
        }

        _services.Clear();
    }

    private static Services? InstantiateTemplate(EngineRuntime runtime)
    {
        SceneObject? copy;
        try
        {
            ObjectTemplate template = runtime.Resources.Load<object>(PrefabPath) as ObjectTemplate
                ?? throw new InvalidOperationException($"No object template at '{PrefabPath}'.");
            copy = template.Instantiate(runtime) ?? throw new InvalidOperationException($"The template at '{PrefabPath}' made no object.");
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            Log.Warning("Services prefab not found.");
            return null;
        }

        copy.Name = TagName;
        Services? found = copy.GetComponent<Services>();
        if (found is null)
        {
            Log.Warning("Services prefab found in Resources, but it doesn't have a Services component.");
            SceneObject.Destroy(copy);
        }

        return found;
    }

    private static Services CreateBare(EngineRuntime runtime)
    {
        Log.Info("Creating new Services GameObject.");
        return AddTo(new SceneObject(runtime, TagName));
    }

    private static IEnumerator ProcessCleanup(EngineRuntime runtime)
    {
        AsyncOperation unloading = runtime.Resources.UnloadUnusedAsync(runtime);
        while (!unloading.IsDone)
        {
            yield return null;
        }

        ResourceStore.Collect();
    }

    private void Refresh()
    {
        // Initialisation order is the order of the components on the registry object; a service is
        // registered only after its own initialisation has returned, so a failure leaves it and those after it out.
        foreach (Service service in SceneObject.GetComponents<Service>())
        {
            service.Initialize();
            _services[service.GetType()] = service;
        }
    }

    /// <summary>The registry's state in one runtime: the registered instance and whether it is shutting down.</summary>
    private sealed class Registration
    {
        public Services? Instance { get; set; }

        public bool ShuttingDown { get; set; }

        /// <summary>
        /// Once the registered instance is destroyed the registry is shutting down. The engine counts an object
        /// as absent from the destroy call on, so that moment counts too, not only the later destruction reaction.
        /// </summary>
        public bool IsShuttingDown => ShuttingDown || (Instance is not null && Instance.IsDestroyed);

        public static Registration Of(EngineRuntime runtime)
        {
            ArgumentNullException.ThrowIfNull(runtime);
            return runtime.State.GetOrAdd(() => new Registration());
        }
    }
}
