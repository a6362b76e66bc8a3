using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Foundation.Framework;

namespace Game.Tests.Framework;

/// <summary>Builds the small scenes and templates the framework tests run in.</summary>
internal static class Scene
{
    public const string PopupDirectory = "Popups";

    /// <summary>Registers a template at a resource path; the builder runs at each instantiation.</summary>
    public static ObjectTemplate RegisterTemplate(string path, Func<SceneObject> build)
    {
        var template = new ObjectTemplate(path, build);
        EngineRuntime.Current.Resources.Register(path, template);
        return template;
    }

    /// <summary>
    /// Registers the registry template with an audio service and a popup service whose spawn and blockers
    /// are children of the registry object.
    /// </summary>
    public static void RegisterRegistryWithPopups(bool withReferences = true)
        => RegisterTemplate(Services.PrefabPath, () =>
        {
            var registry = new SceneObject(Services.TagName, rectTransform: true);
            Services.AddTo(registry);
            registry.AddComponent<Canvas>();
            registry.AddComponent<AudioService>().SourceObject = registry;
            PopupService popups = registry.AddComponent<PopupService>();
            popups.PrefabDirectory = PopupDirectory;
            if (withReferences)
            {
                popups.PopupSpawn = StretchedChild("PopupSpawn", registry).Transform;
                popups.MainBlocker = BlockerChild("MainBlocker", registry);
                popups.PopupBlocker = BlockerChild("PopupBlocker", registry);
            }

            return registry;
        });

    /// <summary>
    /// A popup template whose transition is a scale tween from 0 to 1, so its local scale shows how far it is shown.
    /// </summary>
    public static ObjectTemplate RegisterPopup<T>(string name, float transition = 0.5f, float dismissalDelay = 0f, AudioClip? openClip = null)
        where T : Popup, new()
        => RegisterTemplate("Prefabs/" + PopupDirectory + "/" + name, () =>
        {
            var root = new SceneObject(name, rectTransform: true);
            root.RectTransform!.AnchorMin = Vector2.Zero;
            root.RectTransform.AnchorMax = Vector2.One;
            T popup = root.AddComponent<T>();
            popup.DismissalDelay = dismissalDelay;
            popup.OpenClip = openClip;
            if (transition >= 0f)
            {
                ScaleTween tween = root.AddComponent<ScaleTween>();
                tween.Begin = Vector3.Zero;
                tween.End = Vector3.One;
                tween.Duration = transition;
            }

            root.AddComponent<Image>();
            return root;
        });

    public static AudioClip Clip(string name, float seconds) => AudioClip.Silence(name, seconds);

    private static SceneObject StretchedChild(string name, SceneObject parent)
    {
        var child = new SceneObject(name, rectTransform: true);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.RectTransform!.Stretch();
        return child;
    }

    private static Blocker BlockerChild(string name, SceneObject parent)
    {
        SceneObject child = StretchedChild(name, parent);
        child.AddComponent<Image>();
        return child.AddComponent<Blocker>();
    }
}
