/*
 * Prepares a small stand for tests of the shell code without the game's real content. The
 * constructor resets the runtime, registers the service registry, the scenes and the popups as
 * templates, loads scene "A" and steps one frame. Tests then advance time with Step or Run and
 * read the outcome from Popups, Log and Built. The static members go through the current runtime,
 * so they belong to the fixture that reset it last.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;
using Game.Tests.Framework;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>
/// A fresh runtime with the registry and its popup stack, two plain scenes "A" and "B" that record when
/// they were built, and the shell's popup templates in their smallest form: a bare timing tween as the
/// transition, and four panels with position tweens for the card transition.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    public const float Frame = 0.1f;
    public const float TransitionDuration = 0.3f;

    public ShellFixture(bool registryCanvas = true)
    {
        Runtime = EngineRuntime.Reset();
        Log = new LogCapture();
        // The templates and scenes have to be registered before "A" is loaded at the end of the
        // constructor, since building a scene already asks for the popup service.
        RegisterRegistry(registryCanvas);
        foreach (string scene in new[] { "A", "B", "0_Lobby", "CometPoker" })
        {
            Runtime.Scenes.Register(scene, () =>
            {
                _ = new SceneObject("Scene " + scene);
                // Runs while the scene is being built, so it catches the transition as it stands
                // at that moment. The factor is null when no popup is open or the popup has no
                // transition tween.
                Built.Add((scene, Runtime.Clock.Time, Popups.GetActivePopup()?.TransitionTween?.Factor));
            });
        }

        RegisterPopup<Popup>(Splashscreen.TitlePopupName);
        RegisterPopup<Popup>(GameSelect.ComingSoonPopupName);
        RegisterPopup<TransitionPopup>(GameSelect.TransitionPopupName);
        RegisterCardsPopup();
        Runtime.Scenes.LoadScene("A");
        // Drops the entry for the opening "A", so a test finds only the scenes it loaded itself.
        Built.Clear();
        Runtime.Step(Frame);
    }

    public EngineRuntime Runtime { get; }

    public LogCapture Log { get; }

    /// <summary>Each scene built: its name, the clock's time, and how far the top popup's transition had covered the screen.</summary>
    public List<(string Scene, double Time, float? Covered)> Built { get; } = [];

    public static PopupService Popups => Services.Get<PopupService>(EngineRuntime.Current)!;

    public void Dispose() => Log.Dispose();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    public void Run(float seconds) => Stepping.Run(Runtime, seconds, Frame);

    /// <summary>
    /// Needs an active card transition and fails without one. The array order is fixed: left top,
    /// left bottom, right top, right bottom.
    /// </summary>
    public static CardsTransitionPopup PanelsOf(out PositionTween[] panels)
    {
        CardsTransitionPopup popup = Popups.GetActivePopup<CardsTransitionPopup>()!;
        panels = [popup.LeftTopTween!, popup.LeftBottomTween!, popup.RightTopTween!, popup.RightBottomTween!];
        return popup;
    }

    private static void RegisterRegistry(bool withCanvas)
        => Framework.Scene.RegisterTemplate(Services.PrefabPath, () =>
        {
            var registry = new SceneObject(Services.TagName, rectTransform: true);
            Services.AddTo(registry);
            // The canvas is optional so that a test can have a registry without one.
            if (withCanvas)
            {
                registry.AddComponent<Canvas>();
            }

            registry.AddComponent<AudioService>().SourceObject = registry;
            PopupService popups = registry.AddComponent<PopupService>();
            // Must be the same directory under which RegisterPopup and RegisterCardsPopup file
            // their templates, or the service would not find them by name.
            popups.PrefabDirectory = Framework.Scene.PopupDirectory;
            SceneObject spawn = Child("PopupSpawn", registry);
            popups.PopupSpawn = spawn.Transform;
            popups.MainBlocker = Blocker("MainBlocker", registry);
            popups.PopupBlocker = Blocker("PopupBlocker", registry);
            return registry;
        });

    private static void RegisterPopup<T>(string name) where T : Popup, new()
        => Framework.Scene.RegisterTemplate("Prefabs/" + Framework.Scene.PopupDirectory + "/" + name, () =>
        {
            SceneObject root = Root(name);
            root.AddComponent<T>();
            // This plain tween moves nothing and only measures the 0.3 s; its factor is what Built
            // records as the covered share.
            root.AddComponent<Tween>().Duration = TransitionDuration;
            return root;
        });

    /// <summary>
    /// Like RegisterPopup, but the popup also needs its four panels assigned before the template is
    /// returned.
    /// </summary>
    private static void RegisterCardsPopup()
        => Framework.Scene.RegisterTemplate("Prefabs/" + Framework.Scene.PopupDirectory + "/" + SceneButton.TransitionPopupName, () =>
        {
            SceneObject root = Root(SceneButton.TransitionPopupName);
            CardsTransitionPopup popup = root.AddComponent<CardsTransitionPopup>();
            root.AddComponent<Tween>().Duration = TransitionDuration;
            popup.LeftTopTween = Panel("LeftTop", root);
            popup.LeftBottomTween = Panel("LeftBottom", root);
            popup.RightTopTween = Panel("RightTop", root);
            popup.RightBottomTween = Panel("RightBottom", root);
            return root;
        });

    private static PositionTween Panel(string name, SceneObject parent)
    {
        PositionTween tween = Child(name, parent).AddComponent<PositionTween>();
        // The panels begin with 1 s, unlike the 0.3 s of the timing tween on the root, and their
        // end points are left unset here.
        tween.Duration = 1f;
        return tween;
    }

    /// <summary>
    /// A root has no parent yet, so only its anchors are spread; it will span whatever it is later
    /// placed under.
    /// </summary>
    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name, rectTransform: true);
        root.RectTransform!.AnchorMin = Vector2.Zero;
        root.RectTransform.AnchorMax = Vector2.One;
        return root;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Stretched after parenting, so that it fills the parent it has just been given.
        child.RectTransform!.Stretch();
        return child;
    }

    /// <summary>
    /// The method shares its name with its return type; inside AddComponent the name means the
    /// type.
    /// </summary>
    private static Blocker Blocker(string name, SceneObject parent)
    {
        SceneObject child = Child(name, parent);
        child.AddComponent<Image>();
        return child.AddComponent<Blocker>();
    }
}
