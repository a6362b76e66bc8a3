using System.Collections;
using System.Text;
using Engine;
using Engine.Resources;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>
/// The service registry: one component on a persistent scene object that finds or creates that object
/// on first use and hands out the services on it by their concrete type.
/// </summary>
public sealed class Services : Component
{
    public const string TagName = "Services";
    public const string PrefabPath = "Prefabs/Core/Services";

    private static bool _shuttingDown;
    private static Services? _instance;

    // The registry's process-wide state belongs to one engine runtime, so a fresh runtime starts a fresh registry.
    private static EngineRuntime? _runtime;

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

    /// <summary>The registered instance; found or created on first use.</summary>
    public static Services Instance
    {
        get
        {
            FollowRuntime();
            if (IsShuttingDown || _instance.Exists())
            {
                return _instance!;
            }

            SceneObject? tagged = SceneObject.FindWithTag(TagName);
            if (tagged is not null)
            {
                // A tagged object without a registry is left alone; the registry then gets an object of its own.
                _instance = tagged.GetComponent<Services>();
                if (_instance is not null)
                {
                    Log.Info("Services GameObject found in hierarchy.");
                    return _instance;
                }
            }
            else
            {
                _instance = InstantiateTemplate();
                if (_instance is not null)
                {
                    return _instance;
                }
            }

            _instance = CreateBare();
            return _instance;
        }
    }

    /// <summary>True while a live registry exists (reading it creates one if needed).</summary>
    public static bool IsReady => Instance.Exists();

    /// <summary>
    /// Once the registered instance is destroyed the registry is shutting down. The engine counts an object
    /// as absent from the destroy call on, so that moment counts too, not only the later destruction reaction.
    /// </summary>
    private static bool IsShuttingDown => _shuttingDown || (_instance is not null && _instance.IsDestroyed);

    /// <summary>The service of exactly type T: registered, collected from the registry object, or added to it.</summary>
    public static T? Get<T>() where T : Service, new()
    {
        FollowRuntime();
        if (IsShuttingDown)
        {
            return null;
        }

        Services instance = Instance;
        if (IsShuttingDown)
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

    /// <summary>Frees resources that nothing references any more, then collects garbage.</summary>
    public static Routine Release() => Instance.StartRoutine(ProcessCleanup());

    /// <summary>The part after the last "."; the input itself when it has no "." or ends with one.</summary>
    public static string TrimDots(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        int dot = input.LastIndexOf('.');
        return dot < 0 || dot == input.Length - 1 ? input : input[(dot + 1)..];
    }

    /// <summary>Logs the registered services, one full type name a line.</summary>
    public static void ListServices() => Log.Info(Instance.ComposeListing());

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
        FollowRuntime();
        if (_instance.Exists() && _instance != this)
        {
            // A duplicate registry, for example one placed in a scene loaded later.
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.SurviveSceneLoads();
    }

    protected override void Start()
    {
        if (EngineRuntime.Current.App.IsDebugBuild)
        {
            ListServices();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this && ReferenceEquals(_runtime, EngineRuntime.Current))
        {
            _shuttingDown = true;
        }

        _services.Clear();
    }

    private static void FollowRuntime()
    {
        EngineRuntime current = EngineRuntime.Current;
        if (!ReferenceEquals(_runtime, current))
        {
            _runtime = current;
            _instance = null;
            _shuttingDown = false;
        }
    }

    private static Services? InstantiateTemplate()
    {
        SceneObject? copy;
        try
        {
            ObjectTemplate template = EngineRuntime.Current.Resources.Load<object>(PrefabPath) as ObjectTemplate
                ?? throw new InvalidOperationException($"No object template at '{PrefabPath}'.");
            copy = template.Instantiate() ?? throw new InvalidOperationException($"The template at '{PrefabPath}' made no object.");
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

    private static Services CreateBare()
    {
        Log.Info("Creating new Services GameObject.");
        return AddTo(new SceneObject(TagName));
    }

    private static IEnumerator ProcessCleanup()
    {
        EngineRuntime runtime = EngineRuntime.Current;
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
}
