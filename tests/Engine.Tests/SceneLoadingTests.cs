/*
 * Covers scene loading, survival across loads, active-only look-ups and the resource store, all
 * driven by hand through Step. The constructor takes a fresh runtime and registers two scenes
 * whose builders name no runtime, so their objects land in the current one. Asynchronous
 * operations finish only when a frame is stepped, so tests look at the state before and after a
 * Step call.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class SceneLoadingTests
{
    private readonly EngineRuntime _runtime;

    public SceneLoadingTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
        _runtime.Scenes.Register("Splash", () => new SceneObject("Credits_Player").AddComponent<Probe>());
        _runtime.Scenes.Register("0_Lobby", () => new SceneObject("Lobby").AddComponent<Probe>());
    }

    [Fact]
    public void AnAsynchronousLoadIsDoneAtTheStartOfTheNextFrameWithTheOldSceneDestroyedAndTheNewOneCreated()
    {
        _runtime.Scenes.LoadScene("Splash");
        // This frame lets the first scene's Probe get through its start-up events, so that
        // clearing the Journal leaves only what the second load causes.
        _runtime.Step(0.25f);
        Journal.Clear();

        AsyncOperation loading = _runtime.Scenes.LoadSceneAsync("0_Lobby");
        Assert.False(loading.IsDone);
        // Asking for the load changes nothing yet: the old scene's objects can be found until the
        // next frame begins.
        Assert.NotNull(SceneObject.Find("Credits_Player"));

        _runtime.Step(0.25f);

        Assert.True(loading.IsDone);
        Assert.Equal("0_Lobby", _runtime.Scenes.ActiveSceneName);
        Assert.Null(SceneObject.Find("Credits_Player"));
        Assert.NotNull(SceneObject.Find("Lobby"));
        // The order matters: the old scene is torn down completely before the new one is built,
        // and the new objects get Start and Update within that same frame.
        Assert.Equal(
            ["Credits_Player.OnDisable", "Credits_Player.OnDestroy", "Lobby.Awake", "Lobby.OnEnable", "Lobby.Start", "Lobby.Update"],
            Journal.Take());
    }

    [Fact]
    public void AnObjectThatSurvivesSceneLoadsKeepsItsHierarchyAndItsRoutinesRunning()
    {
        _runtime.Scenes.LoadScene("Splash");
        var services = new SceneObject("Services");
        var child = new SceneObject("AudioService");
        child.Transform.SetParent(services.Transform);
        Probe probe = child.AddComponent<Probe>();
        int ticks = 0;
        probe.StartRoutine(Count());
        // Called on the child, yet the assertions expect its parent to survive as well; otherwise
        // the load would destroy the parent and take the child with it.
        child.SurviveSceneLoads();

        _runtime.Scenes.LoadSceneAsync("0_Lobby");
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.True(services.SurvivesSceneLoads);
        Assert.True(probe.Exists());
        Assert.Same(child, SceneObject.Find("AudioService"));
        // One tick when the routine starts, then one for each of the two frames, so the load
        // neither stopped nor restarted it.
        Assert.Equal(3, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// No frame is stepped here: the exception comes from the request itself and not from the
    /// operation later on.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce()
        => Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadSceneAsync("Nowhere"));

    [Fact]
    public void FindSeesOnlyActiveObjectsByNameOrTag()
    {
        var parent = new SceneObject("Name_Player") { Tag = "Player" };
        var hidden = new SceneObject("Image_Player") { Tag = "Hidden" };
        hidden.Transform.SetParent(parent.Transform);
        // Only the child is switched off, so its parent must still be found by name and by tag.
        hidden.SetActive(false);

        Assert.Same(parent, SceneObject.Find("Name_Player"));
        Assert.Same(parent, SceneObject.FindWithTag("Player"));
        Assert.Null(SceneObject.Find("Image_Player"));
        Assert.Null(SceneObject.FindWithTag("Hidden"));
    }

    [Fact]
    public void TheResourceStoreLoadsWhatAPathHoldsAndNothingWhenItIsAbsent()
    {
        var template = new ObjectTemplate("Services", () => new SceneObject("Services"));
        _runtime.Resources.Register("Prefabs/Core/Services", template);

        Assert.Same(template, _runtime.Resources.Load<ObjectTemplate>("Prefabs/Core/Services"));
        Assert.Null(_runtime.Resources.Load<ObjectTemplate>("Prefabs/Core/Missing"));
        // The path is taken, but by a template and not a string, so a mismatched type reads as
        // absent and does not throw.
        Assert.Null(_runtime.Resources.Load<string>("Prefabs/Core/Services"));
    }

    [Fact]
    public void UnloadingUnusedResourcesIsDoneInALaterFrame()
    {
        AsyncOperation unloading = _runtime.Resources.UnloadUnusedAsync(_runtime);
        Assert.False(unloading.IsDone);

        _runtime.Step(0.25f);

        Assert.True(unloading.IsDone);
    }
}
