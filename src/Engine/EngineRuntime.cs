using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;

namespace Engine;

/// <summary>
/// All global state of the engine: the loaded objects, the clock, routines, input, resources, scenes and
/// audio, and the game's own per-runtime <see cref="State"/>. Components reach theirs through
/// <see cref="Component.Runtime"/>. One runtime is current in each flow of work (a thread and the tasks it
/// starts), for the host that makes it and for tests, which start each case from a fresh one with
/// <see cref="Reset"/> and so can run side by side.
/// </summary>
public sealed class EngineRuntime
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentInFlow = new();

    private static readonly Predicate<Component> IsRetired = component => !component.Registered;
    private static readonly Predicate<Routine> IsDone = routine => routine.IsDone;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<SceneObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<SceneObject> _builtObjects = [];

    // Two lists swapped each frame, so a component queued during a Start waits for the next frame without a copy.
    private List<Component> _pendingStart = [];
    private List<Component> _starting = [];
    private int _retiredComponents;
    private int _endedRoutines;
    private int _buildDepth;
    private int _prototypeDepth;

    public EngineRuntime()
    {
        Scenes = new SceneManager(this);
        Pointer = new PointerDispatcher(this);
    }

    public static EngineRuntime Current => CurrentInFlow.Value ??= new EngineRuntime();

    /// <summary>Makes a fresh runtime current in this flow of work and returns it; the flow's log lines stay in its own scope.</summary>
    public static EngineRuntime Reset()
    {
        Log.EnsureScope();
        var runtime = new EngineRuntime();
        CurrentInFlow.Value = runtime;
        return runtime;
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

    /// <summary>What the game keeps for this runtime, by type (its setups, registries and caches).</summary>
    public RuntimeState State { get; } = new();

    internal PointerDispatcher Pointer { get; }

    /// <summary>Every routine started and not yet swept; ended ones leave the list after the routine step.</summary>
    internal List<Routine> Routines { get; } = [];

    internal bool BuildingPrototype => _prototypeDepth > 0;

    /// <summary>Buffers the renderer sorts the roots into, kept so that drawing a frame allocates nothing.</summary>
    internal List<SceneObject> DrawOrder { get; } = [];

    internal List<SceneObject> HitOrder { get; } = [];

    /// <summary>The volume of the scene's ears; every audio source is scaled by it.</summary>
    internal float ListenerVolume { get; set; } = 1f;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The number of routines running (started, not yet ended or stopped).</summary>
    public int RoutineCount { get; private set; }

    /// <summary>
    /// True while a routine waits for work on another thread (<see cref="WaitForWork"/>): the game stands
    /// still until it ends, so a host that steps the clock by itself need not let game time run meanwhile.
    /// </summary>
    public bool IsAwaitingWork => Routines.Exists(routine => routine.AwaitsWork);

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
        SweepRetiredComponents();
        RunUpdates(late: false);
        RunUpdates(late: true);
        TickRoutines();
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
        int firstBuilt = _builtObjects.Count;
        _buildDepth++;
        SceneObject root;
        try
        {
            root = build();
        }
        catch
        {
            DiscardBuilt(firstBuilt);
            throw;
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
            // Made by a builder: it wakes, with everything else the builder made, when the build ends.
            sceneObject.AwaitingWake = true;
            _builtObjects.Add(sceneObject);
        }
    }

    internal void RegisterComponent(Component component)
    {
        SceneObject owner = component.SceneObject;
        if (owner.IsPrototype)
        {
            return;
        }

        component.Registered = true;
        _components.Add(component);
        if (!UnderConstruction(owner) && owner.ActiveInHierarchy)
        {
            Wake(component);
        }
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
        if (sceneObject.IsPrototype || sceneObject.IsDestroyed || UnderConstruction(sceneObject))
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
        SceneObject owner = component.SceneObject;
        if (owner.IsPrototype || component.IsDestroyed || UnderConstruction(owner) || !owner.ActiveInHierarchy)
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
                Guard(component, Reaction.OnEnable);
                QueueStart(component);
            }
        }
        else if (component.EnableCalled)
        {
            component.EnableCalled = false;
            Guard(component, Reaction.OnDisable);
        }
    }

    internal void Destroy(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.IsPrototype)
        {
            return;
        }

        // Mark the whole hierarchy absent before any routine stops, so a routine elsewhere in it that
        // waited on a stopped one does not resume on a destroyed object.
        var marked = new List<Component>();
        MarkDestroyed(sceneObject, marked);
        foreach (Component component in marked)
        {
            component.StopAllRoutines();
        }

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

    internal void RoutineStarted(Routine routine)
    {
        Routines.Add(routine);
        RoutineCount++;
    }

    /// <summary>An ended routine stays in the list (so the routine step can walk it by index) until the next sweep.</summary>
    internal void RoutineEnded()
    {
        RoutineCount--;
        _endedRoutines++;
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

    /// <summary>The first active object with this name in any loaded scene, or null.</summary>
    public SceneObject? FindObject(string name) => FindObject(o => o.Name == name);

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindObjectWithTag(string tag) => FindObject(o => o.Tag == tag);

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class => EnumerateComponents<T>().FirstOrDefault();

    /// <summary>Every component of type T on an active object, roots in order, each depth first.</summary>
    public T[] FindComponents<T>() where T : class => [.. EnumerateComponents<T>()];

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

    internal IEnumerable<T> EnumerateComponents<T>() where T : class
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

    /// <summary>Whether the object, or an object above it, was made by a build that has not ended yet.</summary>
    private static bool UnderConstruction(SceneObject sceneObject)
    {
        for (Transform? current = sceneObject.Transform; current is not null; current = current.Parent)
        {
            if (current.SceneObject.AwaitingWake)
            {
                return true;
            }
        }

        return false;
    }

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
        foreach (SceneObject sceneObject in built)
        {
            sceneObject.AwaitingWake = false;
        }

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

    /// <summary>
    /// Removes what a failed build made, from the given place in the list of built objects on: none of it has
    /// woken, so it goes without reactions, and nothing of it is left in the scene to wake with a later build.
    /// </summary>
    private void DiscardBuilt(int firstBuilt)
    {
        SceneObject[] failed = [.. _builtObjects.Skip(firstBuilt)];
        _builtObjects.RemoveRange(firstBuilt, failed.Length);
        var marked = new List<Component>();
        foreach (SceneObject sceneObject in failed)
        {
            sceneObject.AwaitingWake = false;
            MarkDestroyed(sceneObject, marked);
        }

        foreach (Component component in marked)
        {
            component.StopAllRoutines();
        }

        foreach (SceneObject sceneObject in failed)
        {
            RetireHierarchy(sceneObject);
            sceneObject.Transform.DetachForDestroy();
            _roots.Remove(sceneObject);
        }
    }

    private void Wake(Component component)
    {
        component.Awoken = true;
        Guard(component, Reaction.Awake);
        if (!component.IsDestroyed && component.Enabled && component.SceneObject.ActiveInHierarchy && !component.EnableCalled)
        {
            component.EnableCalled = true;
            Guard(component, Reaction.OnEnable);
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
        if (sceneObject.IsDestroyed || sceneObject.AwaitingWake || !sceneObject.ActiveInHierarchy)
        {
            return;
        }

        foreach (Component component in sceneObject.Components.ToArray())
        {
            // A reaction may have deactivated or destroyed the object: the rest wake when it is active again.
            if (sceneObject.IsDestroyed || !sceneObject.ActiveInHierarchy)
            {
                return;
            }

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
                Guard(component, Reaction.OnEnable);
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
                Guard(component, Reaction.OnDisable);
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

    private static void MarkDestroyed(SceneObject sceneObject, List<Component> marked)
    {
        sceneObject.IsDestroyed = true;
        foreach (Component component in sceneObject.Components)
        {
            component.IsDestroyed = true;
            marked.Add(component);
        }

        foreach (Transform child in sceneObject.Transform.Children)
        {
            MarkDestroyed(child.SceneObject, marked);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        (_pendingStart, _starting) = (_starting, _pendingStart);
        foreach (Component component in _starting)
        {
            if (!component.Started && component.IsActiveAndEnabled)
            {
                component.Started = true;
                Guard(component, Reaction.Start);
            }
        }

        _starting.Clear();
    }

    /// <summary>
    /// Walks the components by index: one added meanwhile sits past the end (it has not started, so it would
    /// not update anyway) and a retired one stays in place until the next sweep, so nothing is copied.
    /// </summary>
    private void RunUpdates(bool late)
    {
        List<Component> components = _components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = components[i];
            if (!component.Started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    component.LateUpdate();
                }
                else
                {
                    component.Update();
                }
            }
            catch (Exception exception)
            {
                // A failing reaction stops there; the rest of the frame goes on.
                Log.Exception(exception);
            }
        }
    }

    private void TickRoutines()
    {
        List<Routine> routines = Routines;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            routines[i].Tick(this);
        }

        if (_endedRoutines > 0)
        {
            routines.RemoveAll(IsDone);
            _endedRoutines = 0;
        }
    }

    private void SweepRetiredComponents()
    {
        if (_retiredComponents > 0)
        {
            _components.RemoveAll(IsRetired);
            _retiredComponents = 0;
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
            Guard(component, Reaction.OnDisable);
        }

        if (component.Awoken)
        {
            component.Awoken = false;
            Guard(component, Reaction.OnDestroy);
        }

        if (component.Registered)
        {
            // Swept from the list before the next update step, so an update walk in progress is not disturbed.
            component.Registered = false;
            _retiredComponents++;
        }
    }

    private static void Guard(Component component, Reaction reaction)
    {
        try
        {
            switch (reaction)
            {
                case Reaction.Awake:
                    component.Awake();
                    break;
                case Reaction.OnEnable:
                    component.OnEnable();
                    break;
                case Reaction.Start:
                    component.Start();
                    break;
                case Reaction.OnDisable:
                    component.OnDisable();
                    break;
                case Reaction.OnDestroy:
                    component.OnDestroy();
                    break;
            }
        }
        catch (Exception exception)
        {
            // A failing reaction stops there; the rest of the frame goes on.
            Log.Exception(exception);
        }
    }

    private enum Reaction
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }
}
