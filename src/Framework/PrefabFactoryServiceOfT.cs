using Engine;

namespace Foundation.Framework;

/// <summary>
/// A service that loads object templates by name from one directory under "Prefabs/", caches them, and
/// instantiates copies whose required component derives from <typeparamref name="TBase"/>.
/// </summary>
public class PrefabFactoryService<TBase> : Service where TBase : Component
{
    private readonly Dictionary<string, PrefabProfile> _profiles = new(StringComparer.Ordinal);

    /// <summary>Directory of this factory's templates under "Prefabs/".</summary>
    public string PrefabDirectory { get; set; } = "";

    /// <summary>
    /// The T component of the named template, loading and caching the template on first use. A cached
    /// name returns its template's component without the exact-type check.
    /// </summary>
    public T? LoadPrefab<T>(string prefabName) where T : TBase
    {
        if (_profiles.TryGetValue(prefabName, out PrefabProfile? cached))
        {
            return cached.Prefab.PrototypeFor(Runtime).GetComponent<T>();
        }

        string path = "Prefabs/" + PrefabDirectory + "/" + prefabName;
        object? resource = Runtime.Resources.Load<object>(path);
        if (resource is null)
        {
            Log.Warning("Unable to load prefab: " + prefabName);
            return null;
        }

        if (resource is not ObjectTemplate template)
        {
            throw new InvalidOperationException($"The resource at '{path}' is a {resource.GetType().FullName}, not an object template.");
        }

        T? component = template.PrototypeFor(Runtime).GetComponent<T>();
        if (component is null || component.GetType().FullName != typeof(T).FullName)
        {
            throw new InvalidOperationException(
                "Couldn't find " + typeof(TBase).FullName + " component of explicit type '" + typeof(T).FullName + "' attached to '" + prefabName + "'.");
        }

        _profiles[prefabName] = new PrefabProfile(typeof(T), template);
        Log.Info("Loaded prefab of type: " + component.GetType().FullName);
        return component;
    }

    public T? LoadPrefab<T>(Enum prefabIdentifier) where T : TBase => LoadPrefab<T>(prefabIdentifier.ToString());

    /// <summary>Forgets the named template; the next load reads the resource store again.</summary>
    public void ReleasePrefab(string prefabName) => _profiles.Remove(prefabName);

    public void ReleasePrefab(Enum prefabIdentifier) => ReleasePrefab(prefabIdentifier.ToString());

    public bool PrefabProfileExists(string prefabName) => _profiles.ContainsKey(prefabName);

    /// <summary>Instantiates the named template under the spawn transform; null when the name holds no template.</summary>
    protected T? PushInstance<T>(string prefabName, Transform? spawnTransform, bool explicitType) where T : TBase
    {
        if (!_profiles.ContainsKey(prefabName))
        {
            LoadPrefab<T>(prefabName);
        }

        if (!_profiles.TryGetValue(prefabName, out PrefabProfile? profile))
        {
            Log.Error("Trying to instantiate " + typeof(T).FullName + " with a prefab that doesn't exist: " + prefabName);
            return null;
        }

        return PushInstance<T>(profile.Prefab, spawnTransform, explicitType);
    }

    /// <summary>
    /// Instantiates the template, places the copy under the spawn transform (keeping its world placement) and
    /// hands its component to <see cref="OnPushInstance"/>. With <paramref name="explicitType"/>, a component of
    /// a type derived from T is stacked but returned as null.
    /// </summary>
    protected T? PushInstance<T>(ObjectTemplate? prefab, Transform? spawnTransform, bool explicitType) where T : TBase
    {
        if (prefab is null)
        {
            return null;
        }

        SceneObject? copy = prefab.Instantiate(Runtime);
        if (copy is null)
        {
            throw new InvalidOperationException("Unable to load popup prefab.");
        }

        T? component = copy.GetComponent<T>();
        if (component is null)
        {
            SceneObject.Destroy(copy);
            throw new InvalidOperationException("No popup of type '" + typeof(T).FullName + "' attached.");
        }

        copy.Transform.SetParent(spawnTransform, worldPositionStays: true);
        OnPushInstance(component);
        if (explicitType && component.GetType().FullName != typeof(T).FullName)
        {
            return null;
        }

        return component;
    }

    protected virtual void OnPushInstance(TBase component)
    {
    }
}
