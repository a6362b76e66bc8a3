/*
 * Checks how a prefab factory finds, caches, releases and instantiates templates, and how a
 * spawner places copies of them. Each test starts from a freshly reset runtime and a log capture.
 * Most register a template by name, ask the small factory subclass for it, and then judge the
 * outcome from store reads, log lines, pushed components and scene roots. Registration has to come
 * before the first load of a name, because the load looks it up in the runtime's resources.
 */
using System.Numerics;
using Engine;
using Foundation.Framework;

namespace Game.Tests.Framework;

public sealed class PrefabFactoryServiceTests : IDisposable
{
    private const string Directory = "Widgets";
    private readonly LogCapture _log;
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Store reads per prefab name. A name has no entry until its first read, so indexing one that
    /// was never read throws.
    /// </summary>
    private readonly Dictionary<string, int> _reads = [];

    public PrefabFactoryServiceTests()
    {
        _runtime = EngineRuntime.Reset();
        _log = new LogCapture();
    }

    public void Dispose() => _log.Dispose();

    public class Widget : Component
    {
    }

    public sealed class SpecialWidget : Widget
    {
    }

    public sealed class Gadget : Component
    {
    }

    public enum WidgetName
    {
        Plain,
    }

    public sealed class WidgetFactory : PrefabFactoryService<Widget>
    {
        public List<Widget> Pushed { get; } = [];

        /// <summary>
        /// Forwards to the inherited PushInstance. The first argument picks the overload: a name
        /// goes through the prefab store, a template is used directly.
        /// </summary>
        public T? Push<T>(string name, Transform? spawn, bool explicitType) where T : Widget => PushInstance<T>(name, spawn, explicitType);

        public T? Push<T>(ObjectTemplate? template, Transform? spawn, bool explicitType) where T : Widget => PushInstance<T>(template, spawn, explicitType);

        /// <summary>
        /// Records what the base class hands to the hook, which can include a component that the
        /// push itself does not return.
        /// </summary>
        protected override void OnPushInstance(Widget component) => Pushed.Add(component);
    }

    private WidgetFactory Factory()
    {
        var factory = new SceneObject("Factory").AddComponent<WidgetFactory>();
        factory.PrefabDirectory = Directory;
        return factory;
    }

    /// <summary>
    /// Two callbacks run at different times: the outer one when the store is read, where it counts,
    /// and the inner one when the template builds its object. The result of addComponent is
    /// ignored, so a callback that returns null yields an object without a widget.
    /// </summary>
    private void Register(string name, Func<SceneObject, Component?> addComponent)
    {
        string path = "Prefabs/" + Directory + "/" + name;
        // Created once per registration, so a second store read returns this same template and
        // only the count changes.
        var template = new ObjectTemplate(name, () =>
        {
            var root = new SceneObject(name);
            addComponent(root);
            return root;
        });
        _runtime.Resources.Register(path, () =>
        {
            _reads[name] = _reads.GetValueOrDefault(name) + 1;
            return template;
        });
    }

    [Fact]
    public void LoadingANameTwiceReadsTheStoreOnceAndLogsOnce()
    {
        Register("Plain", o => o.AddComponent<Widget>());
        WidgetFactory factory = Factory();

        Widget? first = factory.LoadPrefab<Widget>("Plain");
        Widget? second = factory.LoadPrefab<Widget>("Plain");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, _reads["Plain"]);
        Assert.Equal(1, _log.Count(LogLevel.Info, "Loaded prefab of type: " + typeof(Widget).FullName));
        Assert.True(factory.PrefabProfileExists("Plain"));

        // The template's own component is handed out: nothing is instantiated.
        Assert.DoesNotContain(_runtime.Roots, root => root.Name == "Plain");
    }

    [Fact]
    public void ReleasedNameIsForgottenAndReadAgain()
    {
        Register("Plain", o => o.AddComponent<Widget>());
        WidgetFactory factory = Factory();
        // The enum value and the string "Plain" address the same entry: it is loaded and released
        // by enum here, then checked and reloaded by string.
        factory.LoadPrefab<Widget>(WidgetName.Plain);

        factory.ReleasePrefab(WidgetName.Plain);

        Assert.False(factory.PrefabProfileExists("Plain"));
        factory.LoadPrefab<Widget>("Plain");
        // One read for the first load and one after the release. Had the entry stayed cached, the
        // count would still be 1.
        Assert.Equal(2, _reads["Plain"]);
        Assert.Equal(2, _log.Count(LogLevel.Info, "Loaded prefab of type: " + typeof(Widget).FullName));
    }

    public enum Carried
    {
        Widget,
        SpecialWidget,
        Nothing,
    }

    /// <summary>
    /// The match is exact in both directions: a SpecialWidget is refused when Widget is requested,
    /// although it derives from it. A refused load throws and leaves no cached entry behind.
    /// </summary>
    [Theory]
    [InlineData(Carried.Widget, typeof(Widget), true)]
    [InlineData(Carried.SpecialWidget, typeof(SpecialWidget), true)]
    [InlineData(Carried.SpecialWidget, typeof(Widget), false)]
    [InlineData(Carried.Widget, typeof(SpecialWidget), false)]
    [InlineData(Carried.Nothing, typeof(Widget), false)]
    public void LoadRequiresAComponentOfExactlyTheRequestedType(Carried carried, Type requested, bool loads)
    {
        Register("Item", o => carried switch
        {
            Carried.Widget => o.AddComponent<Widget>(),
            Carried.SpecialWidget => o.AddComponent<SpecialWidget>(),
            _ => null,
        });
        WidgetFactory factory = Factory();

        // A Type value cannot serve as a generic argument, so the requested type selects one of
        // two closed calls.
        Func<Widget?> load = requested == typeof(Widget) ? () => factory.LoadPrefab<Widget>("Item") : () => factory.LoadPrefab<SpecialWidget>("Item");

        if (loads)
        {
            Widget? widget = load();
            Assert.Equal(requested, widget!.GetType());
            Assert.True(factory.PrefabProfileExists("Item"));
        }
        else
        {
            var failure = Assert.Throws<InvalidOperationException>(() => load());
            // The factory's own component type comes first and the requested one second, so the
            // first name is Widget even when SpecialWidget was asked for.
            Assert.Equal(
                "Couldn't find " + typeof(Widget).FullName + " component of explicit type '" + requested.FullName + "' attached to 'Item'.",
                failure.Message);
            Assert.False(factory.PrefabProfileExists("Item"));
        }
    }

    [Fact]
    public void ACachedNameSkipsTheTypeCheckForAnotherType()
    {
        Register("Special", o => o.AddComponent<SpecialWidget>());
        Register("Plain", o => o.AddComponent<Widget>());
        WidgetFactory factory = Factory();
        factory.LoadPrefab<SpecialWidget>("Special");
        factory.LoadPrefab<Widget>("Plain");

        // Uncached, this request would throw, as the exact-type theory shows. Once the name is
        // cached, the stored component only has to be convertible to the requested type.
        Assert.IsType<SpecialWidget>(factory.LoadPrefab<Widget>("Special"));
        // A plain Widget is not a SpecialWidget, so the cached path gives null instead of
        // throwing.
        Assert.Null(factory.LoadPrefab<SpecialWidget>("Plain"));
    }

    [Fact]
    public void MissingNameWarnsOnLoadAndAlsoErrsOnPush()
    {
        WidgetFactory factory = Factory();

        Assert.Null(factory.LoadPrefab<Widget>("Absent"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "Unable to load prefab: Absent"));

        // Drops the warning from the load, so that the count of 1 below belongs to the push alone.
        _log.Clear();
        Assert.Null(factory.Push<Widget>("Absent", null, true));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "Unable to load prefab: Absent"));
        Assert.Equal(1, _log.Count(LogLevel.Error, "Trying to instantiate " + typeof(Widget).FullName + " with a prefab that doesn't exist: Absent"));
        Assert.Empty(factory.Pushed);
    }

    [Fact]
    public void AResourceThatIsNotATemplateIsAConfigurationError()
    {
        // The path exists but holds a string. That throws, whereas an absent path only warns and
        // gives null.
        _runtime.Resources.Register("Prefabs/" + Directory + "/Text", "just text");
        WidgetFactory factory = Factory();

        Assert.Throws<InvalidOperationException>(() => factory.LoadPrefab<Widget>("Text"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void PushOfADerivedComponentIsStackedAndReturnedOnlyWithoutExplicitType(bool explicitType, bool returned)
    {
        Register("Special", o => o.AddComponent<SpecialWidget>());
        WidgetFactory factory = Factory();
        // Cached under its exact type first, because a first load of this name as Widget is
        // refused.
        factory.LoadPrefab<SpecialWidget>("Special");
        var spawn = new SceneObject("Spawn");
        spawn.Transform.LocalPosition = new Vector3(5, 6, 0);

        Widget? pushed = factory.Push<Widget>("Special", spawn.Transform, explicitType);

        Widget stacked = Assert.Single(factory.Pushed);
        Assert.IsType<SpecialWidget>(stacked);
        Assert.Same(spawn.Transform, stacked.Transform.Parent);
        // The copy is parented to the spawn yet ends at position zero, not at the spawn's (5, 6,
        // 0).
        Assert.Equal(Vector3.Zero, stacked.Transform.Position);
        // With explicitType true the caller gets null, even though the copy was made, parented and
        // passed to the hook.
        Assert.Equal(returned ? stacked : null, pushed);
    }

    [Fact]
    public void PushedCopyIsANewLiveObjectWokenDuringThePush()
    {
        Register("Plain", o => o.AddComponent<Widget>());
        WidgetFactory factory = Factory();

        Widget first = factory.Push<Widget>("Plain", null, true)!;
        Widget second = factory.Push<Widget>("Plain", null, true)!;

        Assert.NotSame(first, second);
        Assert.False(first.SceneObject.IsPrototype);
        // Two pushes make two objects from one store read, so the push shares the cache with
        // LoadPrefab.
        Assert.Equal(1, _reads["Plain"]);
    }

    [Fact]
    public void ACopyWithoutTheComponentIsDestroyedAndThePushFails()
    {
        WidgetFactory factory = Factory();
        // Captured by the builder, so the test can still reach the copy after the push has thrown.
        SceneObject? made = null;
        var template = new ObjectTemplate("Bare", () => made = new SceneObject("Bare"));

        var failure = Assert.Throws<InvalidOperationException>(() => factory.Push<Widget>(template, null, true));

        Assert.Equal("No popup of type '" + typeof(Widget).FullName + "' attached.", failure.Message);
        // No frame is stepped in between, so the copy must already count as gone when the
        // exception arrives.
        Assert.False(made.Exists());
        Assert.Empty(factory.Pushed);
    }

    [Fact]
    public void PushOfNoTemplateYieldsNothingSilently()
    {
        WidgetFactory factory = Factory();

        // The cast selects the template overload; a bare null would be ambiguous with the string
        // one. Unlike a missing name, a null template logs nothing.
        Assert.Null(factory.Push<Widget>((ObjectTemplate?)null, null, true));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void SpawnPlacesACopyUnderTheSpawnerAtItsPosition()
    {
        var spawner = new SceneObject("Spawner").AddComponent<SpawnPrefab>();
        spawner.Transform.LocalPosition = new Vector3(10, 20, 0);
        var template = Scene.RegisterTemplate("Effects/Sparkle", () =>
        {
            var root = new SceneObject("Sparkle");
            // An offset of the template's own, to show that it is discarded: adding it to the
            // spawner's (10, 20, 0) would give (11, 21, 0), but both copies must sit at (10, 20,
            // 0).
            root.Transform.LocalPosition = new Vector3(1, 1, 0);
            return root;
        });

        spawner.Spawn("Effects/Sparkle");
        spawner.Spawn(template);

        Assert.Equal(2, spawner.Transform.ChildCount);
        Assert.All(spawner.Transform.Children, child => Assert.Equal(new Vector3(10, 20, 0), child.Position));
    }

    [Fact]
    public void SpawnOfAPathWithoutATemplateDoesNothingAndOfNoTemplateFails()
    {
        var spawner = new SceneObject("Spawner").AddComponent<SpawnPrefab>();
        // Taken after the spawner exists, so any increase would come from the spawn call.
        int roots = _runtime.Roots.Count;

        spawner.Spawn("Effects/Nothing");

        Assert.Equal(roots, _runtime.Roots.Count);
        Assert.Equal(0, spawner.Transform.ChildCount);
        var failure = Assert.Throws<ArgumentException>(() => spawner.Spawn((ObjectTemplate?)null));
        Assert.Equal("Invalid _prefab: ", failure.Message);
    }
}
