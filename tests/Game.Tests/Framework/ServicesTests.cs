/*
 * Checks the Services registry: how it is found or created on first use, how it initialises its
 * services, and what it answers once destroyed. The nested RecordingService types add their names
 * to the static list Initialised and throw when _failing holds their name, so a test can read the
 * start-up order and force a failure. The statics are shared between cases, which works because
 * the cases of one class run one at a time and the constructor resets them. Tests typically
 * register a template, trigger it with a first lookup, and compare the list, the objects or the
 * log.
 */
using Engine;
using Foundation.Framework;

namespace Game.Tests.Framework;

public sealed class ServicesTests : IDisposable
{
    /// <summary>
    /// Static because AddComponent creates the services, which hold no reference to the test
    /// instance. The same goes for _failing.
    /// </summary>
    private static readonly List<string> Initialised = [];
    private static string? _failing;
    private readonly LogCapture _log;

    public ServicesTests()
    {
        EngineRuntime.Reset();
        // The statics outlive a case, so names or a failure left by the previous one would spoil
        // the next.
        Initialised.Clear();
        _failing = null;
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Not abstract, because one test looks up this base type itself and needs an instance of it.
    /// </summary>
    public class RecordingService : Service
    {
        protected override void OnInitialize()
        {
            // Gives the derived type's name, so one override serves all the subclasses.
            string name = GetType().Name;
            // Recorded before the throw, so the list shows attempts: a failing service appears in
            // it as well.
            Initialised.Add(name);
            if (_failing == name)
            {
                throw new InvalidOperationException(name + " is not configured.");
            }
        }
    }

    public sealed class First : RecordingService
    {
    }

    public sealed class Second : RecordingService
    {
    }

    public sealed class Third : RecordingService
    {
    }

    /// <summary>
    /// Left out of the template on purpose, for the tests that ask for a service the registry does
    /// not carry.
    /// </summary>
    public sealed class Unplaced : RecordingService
    {
    }

    /// <summary>
    /// The builder runs when the registry is first needed, not here. The order of the AddComponent
    /// calls is the order of initialisation the tests expect. The name FromTemplate does not last:
    /// the finished registry is called Services.
    /// </summary>
    private static void RegisterTemplateWithThreeServices()
        => Scene.RegisterTemplate(Services.PrefabPath, () =>
        {
            var registry = new SceneObject("FromTemplate");
            Services.AddTo(registry);
            registry.AddComponent<First>();
            registry.AddComponent<Second>();
            registry.AddComponent<Third>();
            return registry;
        });

    [Fact]
    public void FirstLookupInitialisesEveryServiceOnceInComponentOrder()
    {
        RegisterTemplateWithThreeServices();

        // Asks for the middle service, to show that the first lookup starts all three and in
        // component order, not just the requested one or that one first.
        Second second = Services.Get<Second>(EngineRuntime.Current)!;
        Assert.Equal(["First", "Second", "Third"], Initialised);

        Assert.Same(second, Services.Get<Second>(EngineRuntime.Current));
        Assert.NotNull(Services.Get<First>(EngineRuntime.Current));
        Assert.NotNull(Services.Get<Third>(EngineRuntime.Current));
        // Still three: the later lookups started nothing again.
        Assert.Equal(3, Initialised.Count);
        Assert.Same(Services.For(EngineRuntime.Current).SceneObject, second.SceneObject);
    }

    /// <summary>
    /// With Second failing, First is registered, the list reads First, Second, and Third is not
    /// reached. The retry then starts at Second, so First does not run twice.
    /// </summary>
    [Theory]
    [InlineData("First", "", "First Second Third")]
    [InlineData("Second", "First", "Second Third")]
    [InlineData("Third", "First Second", "Third")]
    public void FailingInitialisationLeavesThatServiceAndThoseAfterItOutAndIsRetried(string failing, string registeredBefore, string retried)
    {
        RegisterTemplateWithThreeServices();
        _failing = failing;

        // Asks for Third whichever service fails, since one lookup initialises them all and passes
        // the exception on to the caller.
        var failure = Assert.Throws<InvalidOperationException>(() => Services.Get<Third>(EngineRuntime.Current));
        Assert.Equal(failing + " is not configured.", failure.Message);
        // Splitting an empty string gives one empty entry; removing it makes the length 0 in the
        // row where the first service fails.
        string[] before = registeredBefore.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([.. before, failing], Initialised);

        // The services before the failing one are registered: asking for them initialises nothing.
        foreach (Service service in Services.For(EngineRuntime.Current).SceneObject.GetComponents<Service>().Take(before.Length))
        {
            Assert.True(service.IsInitialized);
        }

        Assert.False(Services.For(EngineRuntime.Current).SceneObject.GetComponents<Service>()[before.Length].IsInitialized);

        // The failure is lifted and the list emptied, so that what follows shows the retry alone.
        _failing = null;
        Initialised.Clear();
        Assert.NotNull(Services.Get<Third>(EngineRuntime.Current));
        Assert.Equal(retried.Split(' '), Initialised);
        // The retry goes on with the same components; a rebuilt or doubled set would change the
        // count.
        Assert.Equal(3, Services.For(EngineRuntime.Current).SceneObject.GetComponents<Service>().Length);
    }

    [Fact]
    public void ServiceNotOnTheRegistryIsAddedOnceAndLeftUninitialised()
    {
        RegisterTemplateWithThreeServices();

        // Get adds the missing type to the registry object instead of returning null.
        Unplaced added = Services.Get<Unplaced>(EngineRuntime.Current)!;

        Assert.Same(added, Services.Get<Unplaced>(EngineRuntime.Current));
        Assert.Single(Services.For(EngineRuntime.Current).SceneObject.GetComponents<Unplaced>());
        // A service added this way is not started by the registry, so whoever asks for it has to
        // call Initialize.
        Assert.False(added.IsInitialized);
        Assert.DoesNotContain("Unplaced", Initialised);
    }

    [Fact]
    public void LookupIsByExactTypeSoABaseTypeGetsAComponentOfItsOwn()
    {
        RegisterTemplateWithThreeServices();
        First first = Services.Get<First>(EngineRuntime.Current)!;

        // First derives from RecordingService, yet it does not satisfy this lookup; a separate
        // component of the base type is added.
        RecordingService asBase = Services.Get<RecordingService>(EngineRuntime.Current)!;

        Assert.NotSame(first, asBase);
        Assert.Equal(typeof(RecordingService), asBase.GetType());
    }

    [Fact]
    public void InitializeRunsOnInitializeOnce()
    {
        // Sits on an object outside any registry: the guard against a second run belongs to
        // Initialize itself, not to the registry.
        var service = new SceneObject("host").AddComponent<First>();

        service.Initialize();
        service.Initialize();

        Assert.Equal(["First"], Initialised);
    }

    /// <summary>
    /// What the scene and the resources hold when the registry is first asked for; the switch in
    /// the test below arranges each situation.
    /// </summary>
    public enum Setup
    {
        TaggedObjectWithRegistry,
        TaggedObjectWithoutRegistry,
        Template,
        TemplateWithoutRegistry,
        NoTemplate,
        ResourceThatIsNotATemplate,
        TemplateThatThrows,
    }

    [Theory]
    [InlineData(Setup.TaggedObjectWithRegistry, LogLevel.Info, "Services GameObject found in hierarchy.", "Placed")]
    [InlineData(Setup.TaggedObjectWithoutRegistry, LogLevel.Info, "Creating new Services GameObject.", "Services")]
    [InlineData(Setup.Template, null, null, "Services")]
    [InlineData(Setup.TemplateWithoutRegistry, LogLevel.Warning, "Services prefab found in Resources, but it doesn't have a Services component.", "Services")]
    [InlineData(Setup.NoTemplate, LogLevel.Warning, "Services prefab not found.", "Services")]
    [InlineData(Setup.ResourceThatIsNotATemplate, LogLevel.Warning, "Services prefab not found.", "Services")]
    [InlineData(Setup.TemplateThatThrows, LogLevel.Warning, "Services prefab not found.", "Services")]
    public void InstanceIsFoundOrCreatedOnFirstUse(Setup setup, LogLevel? level, string? message, string objectName)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        // Assigned only in the two cases with a tagged object. In the first of them the scene
        // builder sets it while LoadScene runs.
        SceneObject? tagged = null;
        switch (setup)
        {
            case Setup.TaggedObjectWithRegistry:
                runtime.Scenes.Register("Table", () =>
                {
                    tagged = new SceneObject("Placed") { Tag = Services.TagName };
                    Services.AddTo(tagged);
                });
                runtime.Scenes.LoadScene("Table");
                break;
            case Setup.TaggedObjectWithoutRegistry:
                tagged = new SceneObject("Placed") { Tag = Services.TagName };
                // The template is there too but must not be used: the row expects a new, bare
                // registry, so finding a tagged object settles the matter before resources are
                // tried.
                RegisterTemplateWithThreeServices();
                break;
            case Setup.Template:
                RegisterTemplateWithThreeServices();
                break;
            case Setup.TemplateWithoutRegistry:
                Scene.RegisterTemplate(Services.PrefabPath, () => new SceneObject("NoRegistry"));
                break;
            case Setup.ResourceThatIsNotATemplate:
                runtime.Resources.Register(Services.PrefabPath, "not a template");
                break;
            case Setup.TemplateThatThrows:
                Scene.RegisterTemplate(Services.PrefabPath, () =>
                {
                    // Leaves an object with a registry behind before throwing; the count at the
                    // end of the test shows that it must not remain beside the real one.
                    Services.AddTo(new SceneObject("HalfBuilt"));
                    throw new InvalidOperationException("The registry template failed.");
                });
                break;
        }

        Services instance = Services.For(EngineRuntime.Current);
        // Lets a frame pass, so the checks see the settled state and not just that of the creating
        // call.
        runtime.Step(0.1f);

        Assert.True(instance.Exists());
        Assert.Equal(objectName, instance.SceneObject.Name);
        Assert.True(instance.SceneObject.SurvivesSceneLoads);
        Assert.Same(instance, Services.For(EngineRuntime.Current));
        // The Template row has no level, and its log is then not checked. Level and message are
        // given together, so the message is not null in here.
        if (level is { } expected)
        {
            Assert.Equal(1, _log.Count(expected, message!));
        }

        // Only the template path brings the configured services; the others start bare.
        Assert.Equal(setup == Setup.Template ? 3 : 0, instance.SceneObject.GetComponents<Service>().Length);
        if (tagged is not null && setup == Setup.TaggedObjectWithoutRegistry)
        {
            // The tagged object is left as it was, and the registry lives on a separate object.
            Assert.True(tagged.Exists());
            Assert.NotSame(tagged, instance.SceneObject);
        }

        // Whatever the route, a single root may carry a registry, including where building one
        // went wrong halfway.
        int registries = runtime.Roots.Count(root => root.GetComponent<Services>() is not null);
        Assert.Equal(1, registries);
    }

    [Fact]
    public void RegistrySurvivesASceneLoad()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        runtime.Scenes.Register("Lobby", () => new SceneObject("LobbyThing"));
        RegisterTemplateWithThreeServices();
        // The lookup creates the registry before the scene is loaded; made afterwards, it would
        // not have been through a load.
        First first = Services.Get<First>(EngineRuntime.Current)!;

        runtime.Scenes.LoadScene("Lobby");

        Assert.True(first.Exists());
        Assert.Same(first, Services.Get<First>(EngineRuntime.Current));
    }

    [Fact]
    public void ASecondRegistryInALaterSceneDestroysItsOwnObject()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        SceneObject? duplicate = null;
        runtime.Scenes.Register("Later", () =>
        {
            duplicate = new SceneObject("Duplicate") { Tag = Services.TagName };
            Services.AddTo(duplicate);
            duplicate.AddComponent<First>();
        });
        // The live registry has to exist before the load. Otherwise the tagged object in the scene
        // would be found and become the registry itself.
        Services live = Services.For(EngineRuntime.Current);

        runtime.Scenes.LoadScene("Later");
        runtime.Step(0.1f);

        // The whole object goes, along with the First service on it, not just the surplus registry
        // component.
        Assert.False(duplicate.Exists());
        Assert.True(live.Exists());
        Assert.Same(live, Services.For(EngineRuntime.Current));
    }

    [Fact]
    public void AfterTheRegistryIsDestroyedNothingIsHandedOutOrCreated()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        RegisterTemplateWithThreeServices();
        Services instance = Services.For(EngineRuntime.Current);
        Assert.NotNull(Services.Get<First>(EngineRuntime.Current));

        SceneObject.Destroy(instance.SceneObject);

        // From the destroy call on, within the same frame as after it.
        Assert.Null(Services.Get<First>(EngineRuntime.Current));
        // The destroyed instance is still returned rather than a replacement, so a late caller
        // cannot bring a new registry to life.
        Assert.Same(instance, Services.For(EngineRuntime.Current));
        runtime.Step(0.1f);
        Assert.Null(Services.Get<First>(EngineRuntime.Current));
        // This type was never on the registry and would normally be added on request; after the
        // destruction it is refused too.
        Assert.Null(Services.Get<Unplaced>(EngineRuntime.Current));
        Assert.Same(instance, Services.For(EngineRuntime.Current));
        Assert.False(Services.IsReady(EngineRuntime.Current));
        Assert.DoesNotContain(runtime.Roots, root => root.GetComponent<Services>() is not null);
    }

    [Fact]
    public void RequireHandsOutTheServiceAndNamesTheTypeOnceTheRegistryIsGone()
    {
        RegisterTemplateWithThreeServices();
        Services instance = Services.For(EngineRuntime.Current);
        // While the registry lives, Require gives the same object as Get; the two differ when
        // there is nothing to give, where Get returns null and Require throws.
        Assert.Same(Services.Get<First>(EngineRuntime.Current), Services.Require<First>(EngineRuntime.Current));

        SceneObject.Destroy(instance.SceneObject);

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => Services.Require<First>(EngineRuntime.Current));
        Assert.Contains(nameof(First), error.Message, StringComparison.Ordinal);
        // A message passed by the caller replaces the default one that names the type.
        InvalidOperationException ownMessage = Assert.Throws<InvalidOperationException>(
            () => Services.Require<First>(EngineRuntime.Current, "No First service found."));
        Assert.Equal("No First service found.", ownMessage.Message);
    }

    [Fact]
    public void AFreshRuntimeStartsAFreshRegistry()
    {
        Services first = Services.For(EngineRuntime.Current);
        SceneObject.Destroy(first.SceneObject);
        EngineRuntime.Current.Step(0.1f);

        EngineRuntime.Reset();

        // Ready although the new runtime has not built its registry yet: the destroyed state
        // belongs to the old runtime and does not carry over.
        Assert.True(Services.IsReady(EngineRuntime.Current));
        Assert.NotSame(first, Services.For(EngineRuntime.Current));
        Assert.NotNull(Services.Get<First>(EngineRuntime.Current));
    }

    /// <summary>
    /// When nothing follows the last dot the input comes back whole, so "a.b." stays "a.b." and
    /// does not turn into an empty string.
    /// </summary>
    [Theory]
    [InlineData("Foundation.Framework.AudioService", "AudioService")]
    [InlineData("NoDotsHere", "NoDotsHere")]
    [InlineData("EndsWithDot.", "EndsWithDot.")]
    [InlineData("a.b.", "a.b.")]
    [InlineData(".Leading", "Leading")]
    public void TrimDotsKeepsThePartAfterTheLastDot(string input, string expected)
        => Assert.Equal(expected, Services.TrimDots(input));

    [Fact]
    public void TrimDotsOfAServiceTypeNameIsTheBareClassName()
        => Assert.Equal(nameof(AudioService), Services.TrimDots(typeof(AudioService).FullName!));

    [Fact]
    public void DebugBuildListsTheRegisteredServicesBeforeTheFirstFrame()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        // Set before the lookup that creates the registry, so the flag is in place whenever the
        // registry reads it.
        runtime.App.IsDebugBuild = true;
        RegisterTemplateWithThreeServices();
        Services.Get<First>(EngineRuntime.Current);

        runtime.Step(0.1f);

        // No line break follows the heading, so the first service stands on the same line. The
        // names are full type names, which for these nested classes contain a plus sign, as in
        // ServicesTests+First.
        string expected = "-----Available Services-----"
            + "  " + typeof(First).FullName + "\n"
            + "  " + typeof(Second).FullName + "\n"
            + "  " + typeof(Third).FullName + "\n"
            + "----------------------------";
        Assert.Equal(1, _log.Count(LogLevel.Info, expected));
    }

    [Fact]
    public void ReleaseUnloadsThenCollectsAndEnds()
    {
        EngineRuntime runtime = EngineRuntime.Current;

        // Release returns a handle to work that goes on over frames, so the caller has to keep
        // stepping the runtime until IsDone is true.
        var cleanup = Services.Release(EngineRuntime.Current);

        // The unload completes in the next frame; the routine waits for it a frame at a time.
        Assert.False(cleanup.IsDone);
        runtime.Step(0.1f);
        Assert.True(cleanup.IsDone);
    }
}
