using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Content;

/// <summary>
/// "Popup_Title": the game's title over the table felt. It has no opening transition, so it covers the screen
/// from its first frame while the first table loads under it; once the table is ready, or at a touch, it
/// fades out onto the table and closes.
/// </summary>
internal static class TitlePopupTemplate
{
    public const string Name = "Popup_Title";
    public const float FadeDuration = 0.2f;

    public static ObjectTemplate Create() => new(Name, Build);

    /// <summary>The felt, the title, the line under it and the game's version; the splash scene shows the same picture.</summary>
    public static Image Backdrop(Transform parent)
    {
        EngineRuntime runtime = parent.Runtime;
        Image felt = UiBuilder.FillImage("Backdrop", parent, Color.White, UiBuilder.Sprite(runtime, ShellArt.SplashBackground), raycastTarget: true);
        if (felt.Sprite is null)
        {
            felt.Color = Color.FromHex("#0B3A2C");
        }

        Vector2 center = new(Canvas.ReferenceWidth / 2f, 600f);
        Image title = UiBuilder.Image("Title", felt.Transform, center, new Vector2(1260f, 648f), Color.White, UiBuilder.Sprite(runtime, ShellArt.Title));
        title.PreserveAspect = true;
        UiBuilder.Label("Tagline", felt.Transform, new Vector2(Canvas.ReferenceWidth / 2f, 95f), new Vector2(1200f, 60f), "THREE TABLES  ·  ONE ROYAL FLUSH", 40f, ShellArt.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);

        // Dim in the rail's corner, in the tables' size and colour, so a player telling which build they run reads it
        // from the first frame; the felt's frame takes the corner where the tables show it.
        UiBuilder.Label("Version", felt.Transform, new Vector2(1850f, 36f), new Vector2(120f, 30f), "v" + runtime.App.Version, 24f, TableStyle.TextDim, TextAlignment.MiddleRight);
        return felt;
    }

    private static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject(runtime, Name, rectTransform: true);
        root.RectTransform!.Stretch();
        root.AddComponent<Popup>();

        // The fades sit below the root: a tween on the root itself would become the popup's opening transition.
        SceneObject fades = UiBuilder.Fill("Fades", root.Transform);
        Image backdrop = Backdrop(fades.Transform);
        AlphaTween fade = AddFade(fades, backdrop);
        foreach (Graphic graphic in backdrop.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (graphic != backdrop)
            {
                AlphaTween follower = AddFade(fades, graphic);
                fade.TweenPlayed.AddListener(played => follower.Play(played.PlayingForward, false));
            }
        }

        AutoDismiss dismiss = backdrop.SceneObject.AddComponent<AutoDismiss>();
        dismiss.Fade = fade;
        return root;
    }

    private static AlphaTween AddFade(SceneObject holder, Graphic graphic)
    {
        AlphaTween fade = holder.AddComponent<AlphaTween>();
        fade.TargetGraphic = graphic;
        fade.Begin = 0f;
        fade.End = graphic.Color.A;
        fade.Duration = FadeDuration;
        fade.Curve = EasingCurve.EaseIn();

        // Shown from the start: the fade only ever plays in reverse, from its end.
        fade.SetOnAwake = Tween.SetMode.End;
        return fade;
    }
}
