/*
 * Checks when components awaken, enable, start, update, disable and are destroyed, and in what
 * order. Probes write each reaction to the journal as "object.Reaction"; a test acts on objects,
 * steps the runtime frame by frame, and takes the journal to compare it. Taking also empties it,
 * so each comparison covers only what happened since the last one. Awake and OnEnable normally run
 * inside the call that causes them, while Start and Update wait for a step. Destruction hides an
 * object at once but runs its reactions at the end of the frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Input;

namespace Engine.Tests;

public sealed class LifecycleTests
{
    private const float Frame = 0.25f;

    private readonly EngineRuntime _runtime;

    public LifecycleTests()
    {
        // The runtime is replaced before the test makes any object, and the journal is emptied so
        // that each test compares only its own entries.
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
    }

    /// <summary>Destroys itself while it is being created.</summary>
    private sealed class SelfDestroying : Probe
    {
        protected internal override void Awake()
        {
            // The base call writes the journal entry, so it comes before the destruction.
            base.Awake();
            // Here the name means the type, whose static method takes this component; the object
            // itself is not destroyed.
            SceneObject.Destroy(this);
        }
    }

    /// <summary>Hides its own object while it is being created.</summary>
    private sealed class SelfHiding : Probe
    {
        protected internal override void Awake()
        {
            base.Awake();
            // Here the name means the property, so this switches off the object that holds the
            // component.
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Clicks reach it as "name.Click".</summary>
    private sealed class Clickable : Probe, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent pointer) => Write("Click");
    }

    private sealed class Failing : Probe
    {
        protected internal override void Update()
        {
            // Recorded before the throw, so the journal shows that the update was reached.
            base.Update();
            throw new InvalidOperationException("update failed");
        }
    }

    [Fact]
    public void AddingToAnActiveObjectAwakensAndEnablesDuringTheCallAndStartsBeforeTheFirstUpdateOfTheNextFrame()
    {
        new SceneObject("a").AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Take());

        _runtime.Step(Frame);
        Assert.Equal(["a.Start", "a.Update"], Journal.Take());

        _runtime.Step(Frame);
        Assert.Equal(["a.Update"], Journal.Take());
    }

    [Fact]
    public void OneFrameRunsInputThenStartsThenUpdatesThenRoutinesThenDestructions()
    {
        // Covers 900 to 1000 across and 500 to 600 up, so the pointer at 960,540 falls inside it.
        Clickable clickable = Ui.Image(Ui.Canvas("canvas"), "button", 900f, 500f, 100f, 100f).AddComponent<Clickable>();
        // Gets the button's start out of the way; the frame under test then holds only one start,
        // that of "doomed".
        _runtime.Step(Frame);
        Journal.Clear();

        var doomed = new SceneObject("doomed").AddComponent<Probe>();
        // Asks for destruction in the middle of the updates, to show that its reactions still wait
        // until after the routines.
        doomed.OnUpdate = probe => SceneObject.Destroy(probe.SceneObject);
        clickable.StartRoutine(Resume());
        _runtime.Input.PressPointer(new Vector2(960, 540));
        _runtime.Input.ReleasePointer(new Vector2(960, 540));
        // Drops the awakening of "doomed". The click is not lost, because the pointer events are
        // only delivered within the next step.
        Journal.Clear();

        _runtime.Step(Frame);

        Assert.Equal(
            ["button.Click", "doomed.Start", "button.Update", "doomed.Update", "routine.Resumed", "doomed.OnDisable", "doomed.OnDestroy"],
            Journal.Take());

        static IEnumerator Resume()
        {
            // Gives up control until the routine phase of the frame, which comes after every
            // update.
            yield return null;
            Journal.Write("routine.Resumed");
        }
    }

    [Fact]
    public void AComponentAddedDuringAnotherOnesUpdateIsCreatedAtOnceAndStartsAndUpdatesFromTheNextFrame()
    {
        var adder = new SceneObject("adder").AddComponent<Probe>();
        var target = new SceneObject("added");
        adder.OnUpdate = probe =>
        {
            target.AddComponent<Probe>();
            // Unhooks itself after one run, or each later frame would add another probe.
            probe.OnUpdate = null;
        };
        Journal.Clear();

        _runtime.Step(Frame);
        // The new probe wakes inside the adder's update, but gets neither start nor update in this
        // frame.
        Assert.Equal(["adder.Start", "adder.Update", "added.Awake", "added.OnEnable"], Journal.Take());

        _runtime.Step(Frame);
        Assert.Equal(["added.Start", "adder.Update", "added.Update"], Journal.Take());
    }

    [Fact]
    public void AComponentDestroyedDuringItsOwnAwakeIsAbsentAtOnceNeverEnablesStartsOrUpdatesAndIsDestroyedByTheEndOfTheFrame()
    {
        SelfDestroying component = new SceneObject("a").AddComponent<SelfDestroying>();

        Assert.Equal(["a.Awake"], Journal.Take());
        Assert.False(component.Exists());
        // The component still knows its object after being destroyed, but the object no longer
        // finds it.
        Assert.Null(component.SceneObject.GetComponent<SelfDestroying>());

        _runtime.Step(Frame);
        _runtime.Step(Frame);

        // It was never enabled, so there is no OnDisable before OnDestroy. The second step shows
        // that destruction runs only once.
        Assert.Equal(["a.OnDestroy"], Journal.Take());
        Assert.DoesNotContain(component, component.SceneObject.Components);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OneDisabledBeforeItsFirstFrameStartsOnlyOnceEnabledAgainAndThenBeforeItsFirstUpdate(bool deactivateTheObject)
    {
        var sceneObject = new SceneObject("a");
        Probe probe = sceneObject.AddComponent<Probe>();
        // Both ways of switching off must give the same journal, so the assertions are shared.
        if (deactivateTheObject)
        {
            sceneObject.SetActive(false);
        }
        else
        {
            probe.Enabled = false;
        }

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], Journal.Take());

        _runtime.Step(Frame);
        _runtime.Step(Frame);
        // The start still owed is neither run nor dropped while the component is off.
        Assert.Empty(Journal.Take());

        if (deactivateTheObject)
        {
            sceneObject.SetActive(true);
        }
        else
        {
            probe.Enabled = true;
        }

        Assert.Equal(["a.OnEnable"], Journal.Take());
        _runtime.Step(Frame);
        Assert.Equal(["a.Start", "a.Update"], Journal.Take());
    }

    [Fact]
    public void AComponentOfAnInactiveObjectIsCreatedWhenTheObjectIsFirstActivatedAndOnlyThen()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The child is active itself but its parent is not, and that is enough to hold back Awake.
        child.AddComponent<Probe>();
        _runtime.Step(Frame);
        Assert.Empty(Journal.Take());

        parent.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], Journal.Take());

        parent.SetActive(false);
        parent.SetActive(true);
        _runtime.Step(Frame);
        // Switching off and on before the first frame repeats OnEnable but not Awake, and the
        // start still comes once, ahead of the update.
        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Start", "child.Update"], Journal.Take());
    }

    [Fact]
    public void ComponentsAfterOneThatDeactivatesItsObjectInAwakeAreCreatedOnlyWhenTheObjectIsActiveAgain()
    {
        // A template lets both components be added before either wakes. Added directly, the first
        // would hide the object before the second existed.
        var template = new ObjectTemplate("hiding", () =>
        {
            var root = new SceneObject("a");
            root.AddComponent<SelfHiding>();
            root.AddComponent<Probe>();
            return root;
        });

        SceneObject sceneObject = template.Instantiate();
        // Hiding in Awake stops the waking halfway: the first component is not enabled and the
        // second is not even awakened.
        Assert.Equal(["a.Awake"], Journal.Take());

        sceneObject.SetActive(true);
        // Waking picks up where it stopped: the first only needs enabling, the second goes through
        // both reactions.
        Assert.Equal(["a.OnEnable", "a.Awake", "a.OnEnable"], Journal.Take());
    }

    [Fact]
    public void DeactivatingAndReactivatingRunsOnDisableAndOnEnableWithoutASecondAwakeOrStart()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.AddComponent<Probe>();
        // Uses up the only start, so a second one would stand out below.
        _runtime.Step(Frame);
        Journal.Clear();

        sceneObject.SetActive(false);
        _runtime.Step(Frame);
        sceneObject.SetActive(true);
        _runtime.Step(Frame);

        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], Journal.Take());
    }

    [Fact]
    public void InstantiatingATemplateCreatesEveryNewActiveComponentDuringTheCallAfterTheWholeHierarchyIsBuilt()
    {
        var template = new ObjectTemplate("popup", () =>
        {
            var root = new SceneObject("root");
            root.AddComponent<Probe>();
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Probe>();
            var hidden = new SceneObject("hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.AddComponent<Probe>();
            // Switched off before the build ends, so its probe never wakes and has no entry below.
            hidden.SetActive(false);
            Journal.Write("built");
            return root;
        });

        template.Instantiate();
        // Each component is awakened and enabled before the next one's turn, parent before child.
        Assert.Equal(["built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Journal.Take());

        _runtime.Step(Frame);
        // All starts of the frame come before its first update, rather than pairing up per object.
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update"], Journal.Take());
    }

    [Fact]
    public void DuringASceneBuildAnExistingObjectReactsAtOnceWhileTheNewOnesWaitForTheBuildToEnd()
    {
        var service = new SceneObject("service");
        // Without this the load would remove the object, and the builder could not use it as an
        // existing one.
        service.SurviveSceneLoads();
        var old = new SceneObject("old");
        old.AddComponent<Probe>();
        old.SurviveSceneLoads();
        Journal.Clear();
        _runtime.Scenes.Register("scene", () =>
        {
            // The object predates the build, so its new component wakes right here, before "built"
            // is written.
            service.AddComponent<Probe>();
            old.SetActive(false);
            new SceneObject("new").AddComponent<Probe>();
            Journal.Write("built");
        });

        // The builder and the awakenings after it run within this call; no step is needed.
        _runtime.Scenes.LoadScene("scene");

        Assert.Equal(["service.Awake", "service.OnEnable", "old.OnDisable", "built", "new.Awake", "new.OnEnable"], Journal.Take());
    }

    [Fact]
    public void ADestroyedObjectIsAbsentFromTheCallOnAndItsHierarchyIsDestroyedByTheEndOfTheFrame()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<Probe>();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Probe childProbe = child.AddComponent<Probe>();
        Probe bystander = new SceneObject("bystander").AddComponent<Probe>();
        _runtime.Step(Frame);
        Journal.Clear();

        // Destroying the parent takes the child and its probe along, though only the parent is
        // named.
        SceneObject.Destroy(parent);

        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(childProbe.Exists());
        Assert.Null(SceneObject.Find("child"));
        Assert.Equal([bystander], SceneObject.FindComponents<Probe>());
        // The reactions are still to come, even though lookups already treat the objects as gone.
        Assert.Empty(Journal.Take());

        _runtime.Step(Frame);

        // Destroyed probes get no update in their last frame, and children are taken down before
        // their parent.
        Assert.Equal(["bystander.Update", "child.OnDisable", "child.OnDestroy", "parent.OnDisable", "parent.OnDestroy"], Journal.Take());
        Assert.DoesNotContain(parent, _runtime.Roots);
    }

    [Fact]
    public void AComponentDestroyedByAnEarlierUpdateOfTheFrameIsNotUpdated()
    {
        var first = new SceneObject("first").AddComponent<Probe>();
        var second = new SceneObject("second").AddComponent<Probe>();
        _runtime.Step(Frame);
        // Stays hooked for both frames, so the second step destroys an already destroyed
        // component, which adds no entries.
        first.OnUpdate = _ => SceneObject.Destroy(second);
        Journal.Clear();

        _runtime.Step(Frame);
        _runtime.Step(Frame);

        Assert.Equal(["first.Update", "second.OnDisable", "second.OnDestroy", "first.Update"], Journal.Take());
    }

    [Fact]
    public void AFailingReactionIsLoggedAndTheRestOfTheFrameGoesOn()
    {
        // Has to be in place before the first step, so that both failures are captured.
        using var log = new LogCapture();
        new SceneObject("failing").AddComponent<Failing>();
        new SceneObject("fine").AddComponent<Probe>();
        Journal.Clear();

        _runtime.Step(Frame);
        _runtime.Step(Frame);

        // A throwing update neither stops the probes after it nor keeps its own component from
        // updating in the next frame.
        Assert.Equal(["failing.Start", "fine.Start", "failing.Update", "fine.Update", "failing.Update", "fine.Update"], Journal.Take());
        // One error for each of the two frames.
        Assert.Equal(2, log.Errors.Count(message => message.Contains("update failed", StringComparison.Ordinal)));
    }
}
