using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;

namespace Engine;

/// <summary>
/// All global state of the engine: the loaded objects, the clock, routines, input, resources, scenes and
/// audio. One runtime is current at a time; tests start each case from a fresh one with <see cref="Reset"/>.
/// </summary>
public sealed class EngineRuntime
{
    private static EngineRuntime? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<SceneObject> _builtObjects = [];
    private int _buildDepth;
    private int _prototypeDepth;

    public EngineRuntime()
    {
        Scenes = new SceneManager(this);
        Pointer = new PointerDispatcher(this);
    }

    public static EngineRuntime Current => _current ??= new EngineRuntime();

    /// <summary>Makes a fresh runtime current and returns it.</summary>
    public static EngineRuntime Reset()
    {
        _current = new EngineRuntime();
        return _current;
    }

    public FrameClock Clock { get; } = new();

    public InputState Input { get; } = new();

    public ResourceStore Resources { get; } = new();

    public SceneManager Scenes { get; }

    public MainThreadQueue MainThread { get; } = new();

    public GameRandom Random { get; set; } = new();

    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    public StoredSettings Settings { get; set; } = StoredSettings.InMemory();

    public AppInfo App { get; set; } = new();

    /// <summary>Measures text for layout; the desktop host installs its font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();

    internal PointerDispatcher Pointer { get; }

    internal List<Routine> Routines { get; } = [];

    internal bool BuildingPrototype => _prototypeDepth > 0;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int RoutineCount => Routines.Count;

    /// <summary>
    /// Runs one frame: advance the clock; run posted work and pending scene loads; dispatch input;
    /// Start new components; Update, then LateUpdate, every enabled component on an active object;
    /// resume routines whose wait is over; finish this frame's destructions.
    /// </summary>
    public void Step(float deltaTime)
    {
        Clock.Advance(deltaTime);
        MainThread.Pump();
        Scenes.RunPendingLoads();
        Pointer.Dispatch();
        RunStarts();

        Component[] components = [.. _components];
        foreach (Component component in components)
        {
            if (component.Started && component.IsActiveAndEnabled)
            {
                Guard(component.Update);
            }
        }

        foreach (Component component in components)
        {
            if (component.Started && component.IsActiveAndEnabled)
            {
                Guard(component.LateUpdate);
            }
        }

        foreach (Routine routine in Routines.ToArray())
        {
            routine.Tick(this);
        }

        FinishDestructions();
        Input.EndFrame();
    }

    /// <summary>Draws every active object, roots in canvas order, children after their parents.</summary>
    public void Draw(IRenderer renderer) => SceneRenderer.Draw(this, renderer);

    /// <summary>Runs the frames needed to cover the given seconds at a fixed frame time (tests and autoplay).</summary>
    public void Run(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling((seconds / frameTime) - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Step(frameTime);
        }
    }

    internal SceneObject Build(Func<SceneObject> build)
    {
        _buildDepth++;
        SceneObject root;
        try
        {
            root = build();
        }
        finally
        {
            _buildDepth--;
        }

        if (_buildDepth == 0)
        {
            WakeBuilt();
        }

        return root;
    }

    internal void Build(Action build) => Build(() =>
    {
        build();
        return null!;
    });

    internal SceneObject BuildPrototype(Func<SceneObject> build)
    {
        _prototypeDepth++;
        try
        {
            return build();
        }
        finally
        {
            _prototypeDepth--;
        }
    }

    internal void ObjectCreated(SceneObject sceneObject)
    {
        if (sceneObject.IsPrototype)
        {
            return;
        }

        _roots.Add(sceneObject);
        if (_buildDepth > 0)
        {
            _builtObjects.Add(sceneObject);
        }
    }

    internal void RegisterComponent(Component component)
    {
        if (component.SceneObject.IsPrototype)
        {
            return;
        }

        _components.Add(component);
        if (_buildDepth > 0 || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Wake(component);
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!sceneObject.IsPrototype && !sceneObject.IsDestroyed && !_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    internal int RootIndex(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        if (_roots.Remove(sceneObject))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
        }
    }

    internal void ActiveChanged(SceneObject sceneObject, bool wasActive)
    {
        if (sceneObject.IsPrototype || _buildDepth > 0 || sceneObject.IsDestroyed)
        {
            return;
        }

        bool isActive = sceneObject.ActiveInHierarchy;
        if (!wasActive && isActive)
        {
            ActivateHierarchy(sceneObject);
        }
        else if (wasActive && !isActive)
        {
            DeactivateHierarchy(sceneObject);
        }
    }

    internal void EnabledChanged(Component component)
    {
        if (component.SceneObject.IsPrototype || _buildDepth > 0 || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            if (!component.Awoken)
            {
                Wake(component);
            }
            else if (!component.EnableCalled)
            {
                component.EnableCalled = true;
                component.OnEnable();
                QueueStart(component);
            }
        }
        else if (component.EnableCalled)
        {
            component.EnableCalled = false;
            component.OnDisable();
        }
    }

    internal void Destroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.IsPrototype)
        {
            return;
        }

        MarkDestroyed(sceneObject);
        _pendingDestroyObjects.Add(sceneObject);
    }

    internal void Destroy(Component component)
    {
        if (component.IsDestroyed || component.SceneObject.IsPrototype)
        {
            return;
        }

        component.IsDestroyed = true;
        component.StopAllRoutines();
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Destroys at once everything that does not survive scene loads (the first step of a load).</summary>
    internal void DestroySceneObjects()
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            if (!root.SurvivesSceneLoads)
            {
                Destroy(root);
            }
        }

        FinishDestructions();
    }

    internal SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            SceneObject? found = FindIn(root, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            foreach (T found in root.GetComponentsInChildren<T>())
            {
                yield return found;
            }
        }
    }

    internal SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays)
        => Build(() =>
        {
            SceneObject copy = ObjectCopier.Copy(this, original);
            if (parent is not null)
            {
                copy.Transform.SetParent(parent, worldPositionStays);
            }

            return copy;
        });

    private static SceneObject? FindIn(SceneObject sceneObject, Func<SceneObject, bool> match)
    {
        if (sceneObject.IsDestroyed || !sceneObject.ActiveSelf)
        {
            return null;
        }

        if (match(sceneObject))
        {
            return sceneObject;
        }

        foreach (Transform child in sceneObject.Transform.Children)
        {
            SceneObject? found = FindIn(child.SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void WakeBuilt()
    {
        SceneObject[] built = [.. _builtObjects];
        _builtObjects.Clear();
        var set = new HashSet<SceneObject>(built);
        foreach (SceneObject sceneObject in built)
        {
            Transform? parent = sceneObject.Transform.Parent;
            if ((parent is null || !set.Contains(parent.SceneObject)) && !sceneObject.IsDestroyed && sceneObject.ActiveInHierarchy)
            {
                ActivateHierarchy(sceneObject);
            }
        }
    }

    private void Wake(Component component)
    {
        component.Awoken = true;
        Guard(component.Awake);
        if (!component.IsDestroyed && component.Enabled && component.SceneObject.ActiveInHierarchy && !component.EnableCalled)
        {
            component.EnableCalled = true;
            Guard(component.OnEnable);
        }

        QueueStart(component);
    }

    private void QueueStart(Component component)
    {
        if (!component.Started)
        {
            _pendingStart.Add(component);
        }
    }

    private void ActivateHierarchy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || !sceneObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (Component component in sceneObject.Components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (!component.Awoken)
            {
                Wake(component);
            }
            else if (component.Enabled && !component.EnableCalled)
            {
                component.EnableCalled = true;
                Guard(component.OnEnable);
                QueueStart(component);
            }
        }

        foreach (Transform child in sceneObject.Transform.Children.ToArray())
        {
            ActivateHierarchy(child.SceneObject);
        }
    }

    private void DeactivateHierarchy(SceneObject sceneObject)
    {
        foreach (Component component in sceneObject.Components.ToArray())
        {
            component.StopAllRoutines();
            if (component.EnableCalled)
            {
                component.EnableCalled = false;
                Guard(component.OnDisable);
            }
        }

        foreach (Transform child in sceneObject.Transform.Children.ToArray())
        {
            if (child.SceneObject.ActiveSelf)
            {
                DeactivateHierarchy(child.SceneObject);
            }
        }
    }

    private static void MarkDestroyed(SceneObject sceneObject)
    {
        sceneObject.IsDestroyed = true;
        foreach (Component component in sceneObject.Components)
        {
            component.IsDestroyed = true;
            component.StopAllRoutines();
        }

        foreach (Transform child in sceneObject.Transform.Children)
        {
            MarkDestroyed(child.SceneObject);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        Component[] pending = [.. _pendingStart];
        _pendingStart.Clear();
        foreach (Component component in pending)
        {
            if (!component.Started && component.IsActiveAndEnabled)
            {
                component.Started = true;
                Guard(component.Start);
            }
        }
    }

    private void FinishDestructions()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            SceneObject[] objects = [.. _pendingDestroyObjects];
            Component[] components = [.. _pendingDestroyComponents];
            _pendingDestroyObjects.Clear();
            _pendingDestroyComponents.Clear();

            foreach (Component component in components)
            {
                Retire(component);
                component.SceneObject.RemoveComponent(component);
            }

            foreach (SceneObject sceneObject in objects)
            {
                RetireHierarchy(sceneObject);
                sceneObject.Transform.DetachForDestroy();
                _roots.Remove(sceneObject);
            }
        }
    }

    private void RetireHierarchy(SceneObject sceneObject)
    {
        foreach (Transform child in sceneObject.Transform.Children.ToArray())
        {
            RetireHierarchy(child.SceneObject);
        }

        foreach (Component component in sceneObject.Components.ToArray())
        {
            Retire(component);
        }
    }

    private void Retire(Component component)
    {
        if (component.EnableCalled)
        {
            component.EnableCalled = false;
            Guard(component.OnDisable);
        }

        if (component.Awoken)
        {
            component.Awoken = false;
            Guard(component.OnDestroy);
        }

        _components.Remove(component);
    }

    private static void Guard(Action reaction)
    {
        try
        {
            reaction();
        }
        catch (Exception exception)
        {
            // A failing reaction stops there; the rest of the frame goes on.
            Log.Exception(exception);
        }
    }
}
