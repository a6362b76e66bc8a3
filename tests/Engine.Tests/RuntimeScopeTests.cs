/*
 * Checks that builders and look-ups stay with the runtime they belong to while a different one is
 * current. Each test works on the runtime its constructor got from Reset(), then calls Reset()
 * again, so a second runtime becomes current and would reveal anything that landed there by
 * mistake. The constructor also clears the Journal, whose entries one test checks as an exact
 * list.
 */
namespace Engine.Tests;

/// <summary>Builders are handed the runtime they build for, and look-ups ask one runtime, not the current one.</summary>
public sealed class RuntimeScopeTests
{
    private readonly EngineRuntime _runtime;

    public RuntimeScopeTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
    }

    [Fact]
    public void ASceneBuilderIsHandedTheRuntimeThatLoadsTheScene()
    {
        EngineRuntime? handed = null;
        _runtime.Scenes.Register("Table", runtime =>
        {
            handed = runtime;
            _ = new SceneObject(runtime, "Dealer");
        });
        // Made after the registration and before the load, so the scene's runtime is no longer the
        // current one when the builder runs.
        EngineRuntime other = EngineRuntime.Reset();

        _runtime.Scenes.LoadScene("Table");

        Assert.Same(_runtime, handed);
        Assert.NotNull(_runtime.FindObject("Dealer"));
        Assert.Null(other.FindObject("Dealer"));
    }

    [Fact]
    public void ATemplateBuilderIsHandedTheRuntimeItInstantiatesIn()
    {
        var handed = new List<EngineRuntime>();
        var template = new ObjectTemplate("Popup", runtime =>
        {
            handed.Add(runtime);
            var root = new SceneObject(runtime, "popup");
            root.AddComponent<Probe>();
            return root;
        });
        EngineRuntime other = EngineRuntime.Reset();
        var spawn = new SceneObject(_runtime, "spawn");

        SceneObject first = template.Instantiate(_runtime);
        SceneObject second = template.Instantiate(spawn.Transform);
        SceneObject prototype = template.PrototypeFor(_runtime);

        Assert.Equal([_runtime, _runtime, _runtime], handed);
        Assert.Same(_runtime, first.Runtime);
        Assert.Same(spawn.Transform, second.Transform.Parent);
        Assert.True(prototype.IsPrototype);
        Assert.Same(_runtime, prototype.Runtime);
        Assert.Same(prototype, template.PrototypeFor(_runtime));
        Assert.Empty(other.Roots);
        // The builder ran three times but only the two instances wrote entries: the prototype
        // carries a Probe too, yet gets neither Awake nor OnEnable.
        Assert.Equal(["popup.Awake", "popup.OnEnable", "popup.Awake", "popup.OnEnable"], Journal.Take());
    }

    [Fact]
    public void LookUpsFindActiveObjectsAndComponentsOfTheirOwnRuntimeOnly()
    {
        var tagged = new SceneObject(_runtime, "Registry") { Tag = "Services" };
        Probe first = tagged.AddComponent<Probe>();
        var child = new SceneObject(_runtime, "Child");
        child.Transform.SetParent(tagged.Transform);
        Probe second = child.AddComponent<Probe>();
        var hidden = new SceneObject(_runtime, "Hidden");
        hidden.AddComponent<Probe>();
        // Only the object is switched off; its Probe stays attached, so the component look-ups
        // below have to skip it because of its object.
        hidden.SetActive(false);
        EngineRuntime other = EngineRuntime.Reset();
        _ = new SceneObject(other, "Registry") { Tag = "Services" };

        Assert.Same(tagged, _runtime.FindObject("Registry"));
        Assert.Same(child, _runtime.FindObject("Child"));
        Assert.Null(_runtime.FindObject("Hidden"));
        Assert.Same(tagged, _runtime.FindObjectWithTag("Services"));
        Assert.Same(first, _runtime.FindComponent<Probe>());
        Assert.Equal([first, second], _runtime.FindComponents<Probe>());
        Assert.Null(other.FindComponent<Probe>());
        // The static look-up asks the current runtime, by now the second one, whose own object has
        // the same tag.
        Assert.NotSame(tagged, SceneObject.FindWithTag("Services"));
    }
}
