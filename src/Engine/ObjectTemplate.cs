namespace Engine;

/// <summary>
/// A stored, instantiable scene object: a builder that makes a fresh hierarchy each time. Components are
/// created with their configured fields before any of them is woken, as when a scene is loaded.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> _build;
    private SceneObject? _prototype;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>
    /// An inert hierarchy made by the template that can be asked for its components: it is in no scene, never
    /// wakes, updates, runs routines, draws or takes pointer input. Made once per runtime.
    /// </summary>
    public SceneObject Prototype
    {
        get
        {
            EngineRuntime runtime = EngineRuntime.Current;
            if (_prototype is null || _prototype.Runtime != runtime)
            {
                _prototype = runtime.BuildPrototype(_build);
            }

            return _prototype;
        }
    }

    /// <summary>Makes the hierarchy, places it under the parent (keeping its local placement), and wakes it.</summary>
    public SceneObject Instantiate(Transform? parent = null)
        => EngineRuntime.Current.Build(() =>
        {
            SceneObject root = _build();
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            return root;
        });

    public override string ToString() => Name;
}
