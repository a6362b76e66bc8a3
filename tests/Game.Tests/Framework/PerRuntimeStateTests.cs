/*
 * Checks that the service registry and the session setup are looked up by runtime and not through
 * whichever runtime is current. The cases make two runtimes in turn, where the second reset makes
 * the second one current, and then go on using the first. State leaking between them would show as
 * a shared instance or a changed value.
 */
using Engine;
using Foundation.Framework;
using Game.Session;

namespace Game.Tests.Framework;

/// <summary>The registry and the session setup belong to one runtime, whichever runtime is current.</summary>
public sealed class PerRuntimeStateTests
{
    /// <summary>
    /// Services.Get creates this service on request, so an instance shared by two runtimes would be
    /// seen at once.
    /// </summary>
    private sealed class Counter : Service
    {
        public int Count { get; set; }
    }

    /// <summary>Reads its own runtime's registry.</summary>
    private sealed class Reader : Component
    {
        public Counter? Read() => Services.Get<Counter>(Runtime);
    }

    [Fact]
    public void EachRuntimeHasARegistryOfItsOwnWhileAnotherIsCurrent()
    {
        EngineRuntime first = EngineRuntime.Reset();
        Counter firstCounter = Services.Get<Counter>(first)!;
        firstCounter.Count = 1;
        // The reader is placed in the first runtime explicitly. It looks up the registry after the
        // second has become current, so it must go by its own Runtime.
        Reader reader = new SceneObject(first, "reader").AddComponent<Reader>();

        EngineRuntime second = EngineRuntime.Reset();
        Counter secondCounter = Services.Get<Counter>(second)!;

        Assert.NotSame(firstCounter, secondCounter);
        Assert.Same(firstCounter, reader.Read());
        Assert.Same(firstCounter, Services.Get<Counter>(first));
        Assert.Same(first, Services.For(first).Runtime);
        Assert.Same(second, Services.For(second).Runtime);
        Assert.Equal(0, secondCounter.Count);
    }

    [Fact]
    public void DestroyingOneRuntimesRegistryLeavesTheOthersInService()
    {
        EngineRuntime first = EngineRuntime.Reset();
        Services firstRegistry = Services.For(first);
        EngineRuntime second = EngineRuntime.Reset();
        Services secondRegistry = Services.For(second);

        SceneObject.Destroy(firstRegistry.SceneObject);
        // The first runtime is stepped although the second is current; the destruction concerns
        // the first alone.
        first.Step(0.1f);

        // After its registry is destroyed, a runtime yields null and does not build a new
        // registry.
        Assert.Null(Services.Get<Counter>(first));
        Assert.False(Services.IsReady(first));
        Assert.NotNull(Services.Get<Counter>(second));
        Assert.Same(secondRegistry, Services.For(second));
    }

    [Fact]
    public void TheSessionSetupIsTheOneInstalledInThatRuntime()
    {
        EngineRuntime first = EngineRuntime.Reset();
        var setup = new SessionSetup { DataFolder = "first" };
        SessionSetup.Install(first, setup);
        EngineRuntime second = EngineRuntime.Reset();

        Assert.Same(setup, SessionSetup.For(first));
        Assert.Same(setup, first.State.Get<SessionSetup>());
        // For returns a setup with default values when none is installed. The next check runs
        // after it and still finds nothing in the state, so that default is not stored.
        Assert.Null(SessionSetup.For(second).DataFolder);
        Assert.Null(second.State.Get<SessionSetup>());
    }
}
