/*
 * Checks that the runtime recovers when a template's builder throws. Builders make objects with
 * probes, whose reactions go to the journal, and the tests then compare the journal and the
 * runtime's roots with what should remain. A component made during a build wakes only when the
 * build ends, so a failure has to drop both the objects and their pending awakenings, and has to
 * end the build itself.
 */
namespace Engine.Tests;

/// <summary>A template builder that throws leaves nothing behind: no object, no component waiting to wake.</summary>
public sealed class FailedBuildTests
{
    private const float Frame = 0.25f;

    private readonly EngineRuntime _runtime;

    public FailedBuildTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
    }

    /// <summary>Makes a root with a child and a second root, all with probes, then fails.</summary>
    private static ObjectTemplate Failing(string name) => new(name, () =>
    {
        // The three objects cover a root, something reachable only through it, and a root the
        // builder would never have returned.
        var root = new SceneObject(name);
        root.AddComponent<Probe>();
        var child = new SceneObject(name + " child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>();
        new SceneObject(name + " second").AddComponent<Probe>();
        throw new InvalidOperationException("the builder failed");
    });

    private static ObjectTemplate Working(string name) => new(name, () =>
    {
        var root = new SceneObject(name);
        root.AddComponent<Probe>();
        return root;
    });

    [Fact]
    public void NothingTheFailedBuilderMadeStaysOrWakesWithTheNextInstantiation()
    {
        var existing = new SceneObject("existing");
        existing.AddComponent<Probe>();
        // Lets the existing probe start now, so that later only its update is recorded.
        _runtime.Step(Frame);
        Journal.Clear();

        var error = Assert.Throws<InvalidOperationException>(() => Failing("failed").Instantiate());

        Assert.Equal("the builder failed", error.Message);
        Assert.Equal([existing], _runtime.Roots);
        Assert.Null(_runtime.FindObject("failed"));
        Assert.Null(_runtime.FindObject("failed second"));

        // A successful build wakes what is waiting, so probes left by the failed one would show up
        // in the journal here.
        Working("next").Instantiate();
        _runtime.Step(Frame);

        Assert.Equal(["next.Awake", "next.OnEnable", "next.Start", "existing.Update", "next.Update"], Journal.Take());
    }

    [Fact]
    public void AnObjectLeftByAFailedBuildIsGoneAndAComponentAddedToANewObjectWakesAtOnce()
    {
        SceneObject? made = null;
        var template = new ObjectTemplate("kept", () =>
        {
            // Kept outside the builder because a failed instantiation returns nothing to inspect.
            made = new SceneObject("kept");
            throw new InvalidOperationException("the builder failed");
        });

        Assert.Throws<InvalidOperationException>(template.Instantiate);

        Assert.NotNull(made);
        Assert.False(made.Exists());
        var later = new SceneObject("later");
        later.AddComponent<Probe>();
        // Waking during the call shows that the failed build is no longer open; otherwise these
        // entries would be held back.
        Assert.Equal(["later.Awake", "later.OnEnable"], Journal.Take());
    }

    [Fact]
    public void AFailedInnerBuildCaughtByItsOuterBuilderTakesOnlyWhatItMade()
    {
        var outer = new ObjectTemplate("outer", () =>
        {
            var root = new SceneObject("outer");
            root.AddComponent<Probe>();
            try
            {
                Failing("inner").Instantiate(root.Transform);
            }
            catch (InvalidOperationException)
            {
                // Written while the outer build is still open, hence before the outer probe wakes.
                Journal.Write("inner failed");
            }

            return root;
        });

        SceneObject root = outer.Instantiate();

        Assert.Equal(["inner failed", "outer.Awake", "outer.OnEnable"], Journal.Take());
        // The inner builder's second root would appear here, and its first root perhaps among the
        // children, had they stayed.
        Assert.Equal([root], _runtime.Roots);
        Assert.Empty(root.Transform.Children);
    }
}
