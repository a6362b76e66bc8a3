using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Session;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The registry's object template at "Prefabs/Core/Services": one object that outlives every scene and
/// carries the services in their order of initialisation, plus what they need under it — the audio source
/// object, the layer that receives every popup and the two input blockers over it. The object is a canvas
/// of its own, drawn over every table, so popups always cover the scene.
/// </summary>
internal static class ServicesTemplate
{
    /// <summary>Directory of the popup templates under "Prefabs/".</summary>
    public const string PopupDirectory = "Popups";

    /// <summary>Sort order of the registry's canvas: above every scene canvas.</summary>
    public const int SortOrder = 100;

    public static ObjectTemplate Create() => new(Services.TagName, Build);

    private static SceneObject Build(EngineRuntime runtime)
    {
        SceneObject root = UiBuilder.Canvas(runtime, Services.TagName, SortOrder);
        root.Tag = Services.TagName;

        SceneObject audio = new(runtime, "Audio");
        audio.Transform.SetParent(root.Transform, worldPositionStays: false);

        SceneObject spawn = UiBuilder.Fill("PopupSpawn", root.Transform);
        Blocker mainBlocker = MakeBlocker("MainBlocker", root.Transform);
        Blocker popupBlocker = MakeBlocker("PopupBlocker", root.Transform);

        // The order of the components is the order of initialisation.
        Services.AddTo(root);
        PopupService popups = root.AddComponent<PopupService>();
        popups.PopupSpawn = spawn.Transform;
        popups.MainBlocker = mainBlocker;
        popups.PopupBlocker = popupBlocker;
        popups.PrefabDirectory = PopupDirectory;

        AudioService sound = root.AddComponent<AudioService>();
        sound.SourceObject = audio;

        CardSkinService skins = root.AddComponent<CardSkinService>();
        skins.Skins = CardSkinLibrary.Load(runtime);

        // The session: the credit store synchronised with the cloud, then the social login it ties to.
        root.AddComponent<SyncClient>();
        root.AddComponent<FacebookClient>();

        return root;
    }

    private static Blocker MakeBlocker(string name, Transform parent)
    {
        // Clear: the blocker swallows touches without darkening the screen, and costs no drawing.
        Image image = UiBuilder.FillImage(name, parent, Color.Clear, raycastTarget: true);
        return image.SceneObject.AddComponent<Blocker>();
    }
}
