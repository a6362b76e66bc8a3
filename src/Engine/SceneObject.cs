namespace Engine;

/// <summary>An object of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];

    /// <summary>Creates an object at the root of the current runtime's scene, with a plain or a rect transform.</summary>
    public SceneObject(string name = "SceneObject", bool rectTransform = false)
        : this(EngineRuntime.Current, name, rectTransform)
    {
    }

    /// <summary>Creates an object at the root of <paramref name="runtime"/>'s scene, with a plain or a rect transform.</summary>
    public SceneObject(EngineRuntime runtime, string name = "SceneObject", bool rectTransform = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Name = name;
        IsPrototype = runtime.BuildingPrototype;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        runtime.ObjectCreated(this);
        runtime.RegisterComponent(Transform);
    }

    /// <summary>The runtime the object lives in.</summary>
    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for the inert copy a template keeps for inspection; it never takes part in a frame.</summary>
    public bool IsPrototype { get; }

    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Made by a build that has not ended: its components wake together when the build ends.</summary>
    internal bool AwaitingWake { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        ActiveSelf = active;
        Runtime.ActiveChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an existing, unattached component; used for copies and by typed creation.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
        {
            throw new InvalidOperationException("A scene object has exactly one transform, made with the object.");
        }

        component.Attach(this);
        _components.Add(component);
        Runtime.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return [.. found];
    }

    /// <summary>The first component of type T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }

            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return [.. found];
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? current = Transform; current is not null; current = current.Parent)
        {
            T? found = current.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Keeps this object's root alive when another scene is loaded.</summary>
    public void SurviveSceneLoads()
    {
        Transform root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SceneObject.SurvivesSceneLoads = true;
    }

    /// <summary>The first active object with this name in the current runtime, or null; components ask their own <see cref="Runtime"/>.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.FindObject(name);

    /// <summary>The first active object with this tag in the current runtime, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.FindObjectWithTag(tag);

    /// <summary>The first component of type T on an active object of the current runtime, or null.</summary>
    public static T? FindComponent<T>() where T : class => EngineRuntime.Current.FindComponent<T>();

    public static T[] FindComponents<T>() where T : class => EngineRuntime.Current.FindComponents<T>();

    /// <summary>Destroys an object and everything below it by the end of the frame; it counts as absent from the call on.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is not null)
        {
            sceneObject.Runtime.Destroy(sceneObject);
        }
    }

    /// <summary>Destroys one component by the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null)
        {
            return;
        }

        if (component is Transform transform)
        {
            Destroy(transform.SceneObject);
            return;
        }

        component.SceneObject.Runtime.Destroy(component);
    }

    /// <summary>Copies a live object and its hierarchy; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);

        // A template's prototype may outlive the runtime it was made in; its copies join the parent's, or the current one.
        EngineRuntime runtime = original.IsPrototype ? parent?.Runtime ?? EngineRuntime.Current : original.Runtime;
        return runtime.Copy(original, parent, worldPositionStays);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        foreach (Component component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (Transform child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    public override string ToString() => Name;
}
