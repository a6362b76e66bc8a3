using System.Collections;
using Engine.Routines;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls its reactions: <see cref="Awake"/> when created,
/// <see cref="OnEnable"/>, <see cref="Start"/> before its first frame, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame, <see cref="OnDisable"/>, and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private List<Routine> _routines = [];
    private bool _enabled = true;
    private bool _stoppingAll;
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The runtime of the component's object: its clock, input, resources, scenes and state.</summary>
    public EngineRuntime Runtime => SceneObject.Runtime;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    /// <summary>In the runtime's component list (until destroyed and swept).</summary>
    internal bool Registered { get; set; }

    /// <summary>Whether a routine of this component may resume now (and not, say, while all its routines are being stopped).</summary>
    internal bool CanRunRoutines => !_stoppingAll && !IsDestroyed && _sceneObject is { IsDestroyed: false, IsPrototype: false, ActiveInHierarchy: true };

    /// <summary>Whether the component takes part in the frame; turning it off runs <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is not null)
            {
                _sceneObject.Runtime.EnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true };

    internal void Attach(SceneObject sceneObject) => _sceneObject = sceneObject;

    /// <summary>Clears the engine's own state on a field-by-field copy of a component.</summary>
    internal void ResetForCopy(SceneObject copyOwner)
    {
        _sceneObject = copyOwner;
        _routines = [];
        _stoppingAll = false;
        IsDestroyed = false;
        Awoken = false;
        EnableCalled = false;
        Started = false;
        Registered = false;
        ResetCopiedState();
    }

    /// <summary>Clears what a copy must not share with its original (a playing voice, a drag in progress).</summary>
    internal virtual void ResetCopiedState()
    {
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Starts a frame routine owned by this component. It runs at once up to its first wait.
    /// On an inactive, destroyed or prototype object nothing runs and the handle is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        EngineRuntime runtime = SceneObject.Runtime;
        var handle = new Routine(this, routine);
        if (!SceneObject.ActiveInHierarchy || IsDestroyed || SceneObject.IsDestroyed || SceneObject.IsPrototype)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive, destroyed or a template's prototype.");
            handle.MarkNotStarted();
            return handle;
        }

        _routines.Add(handle);
        runtime.RoutineStarted(handle);
        handle.Step(runtime);
        return handle;
    }

    /// <summary>Stops one routine of this component; a missing or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop(SceneObject.Runtime);
        }
    }

    public void StopAllRoutines()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        // While they stop, none of them resumes because another one of them ended.
        _stoppingAll = true;
        try
        {
            foreach (Routine routine in _routines.ToArray())
            {
                routine.Stop(SceneObject.Runtime);
            }
        }
        finally
        {
            _stoppingAll = false;
        }
    }

    internal void ForgetRoutine(Routine routine) => _routines.Remove(routine);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{Name} ({GetType().Name})";
}
