namespace Engine;

/// <summary>
/// A stored, instantiable scene object: a builder that makes a fresh hierarchy each time, in the runtime it is
/// handed. Components are created with their configured fields before any of them is woken, as when a scene is
/// loaded.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<EngineRuntime, SceneObject> _build;
    private SceneObject? _prototype;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = _ => build();
    }

    /// <summary>A template whose builder makes its objects in the runtime it is handed.</summary>
    public ObjectTemplate(string name, Func<EngineRuntime, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The prototype (see <see cref="PrototypeFor"/>) for the current runtime.</summary>
    public SceneObject Prototype => PrototypeFor(EngineRuntime.Current);

    /// <summary>
    /// An inert hierarchy made by the template that can be asked for its components: it is in no scene, never
    /// wakes, updates, runs routines, draws or takes pointer input. Made once per runtime.
    /// </summary>
    public SceneObject PrototypeFor(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_prototype is null || _prototype.Runtime != runtime)
        {
            _prototype = runtime.BuildPrototype(() => _build(runtime));
        }

        return _prototype;
    }

    /// <summary>Makes the hierarchy in the current runtime and wakes it.</summary>
    public SceneObject Instantiate() => Instantiate(EngineRuntime.Current, parent: null);

    /// <summary>Makes the hierarchy in the parent's runtime, places it under the parent (keeping its local placement), and wakes it.</summary>
    public SceneObject Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Instantiate(parent.Runtime, parent);
    }

    /// <summary>Makes the hierarchy in <paramref name="runtime"/>, places it under the parent (keeping its local placement), and wakes it.</summary>
    public SceneObject Instantiate(EngineRuntime runtime, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Build(() =>
        {
            SceneObject root = _build(runtime);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            return root;
        });
    }

    public override string ToString() => Name;
}
