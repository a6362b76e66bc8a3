using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;

namespace Game.Content;

/// <summary>
/// The common frame of the game's popups: a root that fills the popup layer, a dimmed backdrop that swallows
/// touches, and a content layer. The popup's transition pops the content in from a smaller size while the
/// backdrops fade in; played in reverse it closes the same way.
/// </summary>
internal static class PopupFrame
{
    public const float TransitionDuration = 0.25f;

    /// <summary>The frame's picture, a nine-slice panel.</summary>
    public const string PanelPicture = "Ui/Panels/Popup";

    public static readonly Color Gold = Color.FromHex("#FFD24A");
    public static readonly Color DeepBlue = Color.FromHex("#0B1C4D");
    public static readonly Color GoldRim = Color.FromHex("#C9962B");

    public sealed record Parts<T>(SceneObject Root, T Popup, Transform Content, ScaleTween Transition) where T : Popup;

    public static Parts<T> Build<T>(EngineRuntime runtime, string name, float dimAlpha) where T : Popup, new()
    {
        var root = new SceneObject(runtime, name, rectTransform: true);
        root.RectTransform!.Stretch();
        T popup = root.AddComponent<T>();

        Image dim = UiBuilder.FillImage("Dim", root.Transform, new Color(0f, 0.01f, 0.04f, 0f), raycastTarget: true);
        SceneObject content = UiBuilder.Fill("Content", root.Transform);

        ScaleTween transition = root.AddComponent<ScaleTween>();
        transition.Target = content;
        transition.Begin = new Vector3(0.7f, 0.7f, 1f);
        transition.End = Vector3.One;
        transition.Duration = TransitionDuration;
        transition.Curve = EasingCurve.BackOut();
        popup.TransitionTween = transition;
        FadeWith(transition, dim, dimAlpha);

        return new Parts<T>(root, popup, content.Transform, transition);
    }

    /// <summary>Fades an image in and out together with the popup's transition, in the same direction.</summary>
    public static void FadeWith(ScaleTween transition, Image image, float alpha)
    {
        AlphaTween fade = transition.SceneObject.AddComponent<AlphaTween>();
        fade.TargetGraphic = image;
        fade.Begin = 0f;
        fade.End = alpha;
        fade.Duration = transition.Duration;
        fade.Curve = EasingCurve.EaseOut();
        transition.TweenPlayed.AddListener(played => fade.Play(played.PlayingForward, false));
    }

    /// <summary>The middle of the canvas, where the screens and questions stand.</summary>
    public static readonly Vector2 ScreenCenter = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);

    /// <summary>The popup's <see cref="Panel"/>, named "Panel", in the middle of the canvas over its dimmed content.</summary>
    public static Image CenteredPanel<T>(Parts<T> frame, Vector2 size) where T : Popup => Panel("Panel", frame.Content, ScreenCenter, size);

    /// <summary>A deep-blue panel with a gold rim: the ornate panel picture, or without it a rim image with the panel inside.</summary>
    public static Image Panel(string name, Transform parent, Vector2 center, Vector2 size)
    {
        EngineRuntime runtime = parent.Runtime;
        if (UiBuilder.SlicedSprite(runtime, PanelPicture, 72f) is { } picture)
        {
            return UiBuilder.Image(name, parent, center, size, Color.White, picture);
        }

        Image rim = UiBuilder.Image(name, parent, center, size, GoldRim);
        UiBuilder.Image("Inner", rim.Transform, size / 2f, size - new Vector2(10f, 10f), DeepBlue);
        return rim;
    }
}
