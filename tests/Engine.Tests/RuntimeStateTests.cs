/*
 * Pins down RuntimeState, the store in which a runtime keeps at most one entry per type. The first
 * tests use a bare RuntimeState to cover setting, replacing, making on demand, removing and
 * refusing null. The last two go through EngineRuntime.Reset() to show that each runtime has its
 * own store and that a component reaches the store of the runtime it was created in.
 */
namespace Engine.Tests;

public sealed class RuntimeStateTests
{
    private sealed class Setup
    {
        public string Folder { get; init; } = "";
    }

    /// <summary>
    /// A second entry type, so a test can show that looking up one type does not return an entry of
    /// another.
    /// </summary>
    private sealed class Cache
    {
        public int Hits { get; set; }
    }

    /// <summary>Reads its own runtime's state and finds objects there, whichever runtime is current.</summary>
    private sealed class Reader : Component
    {
        public Setup? Seen { get; private set; }

        public SceneObject? Found { get; private set; }

        /// <summary>
        /// Stores its results instead of returning them, so the test can call it after another
        /// runtime has become current and inspect both look-ups afterwards.
        /// </summary>
        public void Look()
        {
            Seen = Runtime.State.Get<Setup>();
            Found = Runtime.FindObject("target");
        }
    }

    [Fact]
    public void AnEntryIsKeptByItsTypeAndReplacedBySettingAnother()
    {
        var state = new RuntimeState();
        Assert.Null(state.Get<Setup>());
        Assert.False(state.TryGet(out Setup? missing));
        Assert.Null(missing);

        var first = new Setup { Folder = "a" };
        state.Set(first);
        Assert.Same(first, state.Get<Setup>());
        Assert.True(state.TryGet(out Setup? found));
        Assert.Same(first, found);
        Assert.Null(state.Get<Cache>());

        var second = new Setup { Folder = "b" };
        state.Set(second);
        // The second entry is a different object of the same type, so the type alone is the key
        // and the later one wins.
        Assert.Same(second, state.Get<Setup>());
    }

    [Fact]
    public void GetOrAddMakesTheEntryOnceAndThenHandsItOut()
    {
        var state = new RuntimeState();
        int made = 0;

        Cache first = state.GetOrAdd(() => new Cache { Hits = ++made });
        // A second run of a factory would raise the counter to 2, so a count of 1 shows that this
        // one was not called.
        Cache again = state.GetOrAdd(() => new Cache { Hits = ++made });

        Assert.Same(first, again);
        Assert.Equal(1, made);
        Assert.Same(first, state.Get<Cache>());
    }

    [Fact]
    public void GetOrAddKeepsAnEntryItsFactoryAddedItself()
    {
        var state = new RuntimeState();
        var inner = new Cache();

        // The factory stores an entry of the same type while it runs. That entry wins, and the
        // object the factory returns is dropped, so code that already holds the inner entry keeps
        // sharing it.
        Cache kept = state.GetOrAdd(() =>
        {
            state.Set(inner);
            return new Cache();
        });

        Assert.Same(inner, kept);
        Assert.Same(inner, state.Get<Cache>());
    }

    [Fact]
    public void RemoveForgetsTheEntry()
    {
        var state = new RuntimeState();
        state.Set(new Cache());

        Assert.True(state.Remove<Cache>());
        // The result tells whether there was something to remove, so the repeated call gives false
        // and does not throw.
        Assert.False(state.Remove<Cache>());
        Assert.Null(state.Get<Cache>());
    }

    [Fact]
    public void NullIsNeitherKeptNorMade()
    {
        var state = new RuntimeState();

        Assert.Throws<ArgumentNullException>(() => state.Set<Cache>(null!));
        // The two failures differ in kind: a null passed in is a bad argument, while a null from
        // the factory is an invalid operation. Neither leaves an entry behind.
        Assert.Throws<InvalidOperationException>(() => state.GetOrAdd<Cache>(() => null!));
        Assert.Null(state.Get<Cache>());
    }

    [Fact]
    public void EachRuntimeHasItsOwnStateAndAFreshRuntimeStartsEmpty()
    {
        EngineRuntime first = EngineRuntime.Reset();
        var setup = new Setup { Folder = "first" };
        first.State.Set(setup);

        EngineRuntime second = EngineRuntime.Reset();

        Assert.Null(second.State.Get<Setup>());
        Assert.Same(setup, first.State.Get<Setup>());
    }

    [Fact]
    public void AComponentReachesItsOwnRuntimeWhenAnotherIsCurrent()
    {
        EngineRuntime own = EngineRuntime.Reset();
        var setup = new Setup { Folder = "own" };
        own.State.Set(setup);
        SceneObject target = new(own, "target");
        Reader reader = new SceneObject(own, "reader").AddComponent<Reader>();

        EngineRuntime other = EngineRuntime.Reset();
        // Same name as the target in the first runtime, so a look-up in the current runtime would
        // find an object, but the wrong one.
        _ = new SceneObject(other, "target");
        reader.Look();

        Assert.Same(own, reader.Runtime);
        Assert.Same(own, reader.SceneObject.Runtime);
        Assert.Same(setup, reader.Seen);
        Assert.Same(target, reader.Found);
    }
}
