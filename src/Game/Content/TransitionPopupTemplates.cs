using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Shell;

namespace Game.Content;

/// <summary>
/// "Popup_Transition" and "Popup_Transition_Cards": four card-back panels, one per quarter of the screen,
/// wait just outside its left and right edges and slide in to meet in the middle as the transition covers
/// the screen, then slide back out onto the new scene. The transition itself is a bare timing tween; the
/// card popup drives its panels itself, the plain one has them bound here to the same effect.
/// </summary>
internal static class TransitionPopupTemplates
{
    public const string PlainName = "Popup_Transition";
    public const string CardsName = "Popup_Transition_Cards";
    public const float CoverDuration = 0.3f;

    private static readonly float HalfWidth = Canvas.ReferenceWidth / 2f;
    private static readonly Vector2 PanelSize = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);

    public static ObjectTemplate CreatePlain() => new(PlainName, BuildPlain);

    public static ObjectTemplate CreateCards() => new(CardsName, BuildCards);

    private static SceneObject BuildPlain(EngineRuntime runtime)
    {
        SceneObject root = Root(runtime, PlainName, out Tween transition);
        root.AddComponent<TransitionPopup>();
        PositionTween[] panels = Panels(root);
        transition.TweenPlayed.AddListener(played =>
        {
            foreach (PositionTween panel in panels)
            {
                panel.Duration = played.Duration;
                panel.Play(played.PlayingForward, false);
            }
        });
        return root;
    }

    private static SceneObject BuildCards(EngineRuntime runtime)
    {
        SceneObject root = Root(runtime, CardsName, out _);
        CardsTransitionPopup popup = root.AddComponent<CardsTransitionPopup>();
        PositionTween[] panels = Panels(root);
        popup.LeftTopTween = panels[0];
        popup.LeftBottomTween = panels[1];
        popup.RightTopTween = panels[2];
        popup.RightBottomTween = panels[3];
        return root;
    }

    private static SceneObject Root(EngineRuntime runtime, string name, out Tween transition)
    {
        var root = new SceneObject(runtime, name, rectTransform: true);
        root.RectTransform!.Stretch();

        // Touches during the change of scene go nowhere.
        UiBuilder.FillImage("Shield", root.Transform, Color.Clear, raycastTarget: true);
        transition = root.AddComponent<Tween>();
        transition.Duration = CoverDuration;
        return root;
    }

    /// <summary>Left top, left bottom, right top, right bottom.</summary>
    private static PositionTween[] Panels(SceneObject root) =>
    [
        Panel(root, "LeftTop", anchor: new Vector2(0f, 1f), travel: HalfWidth),
        Panel(root, "LeftBottom", anchor: new Vector2(0f, 0f), travel: HalfWidth),
        Panel(root, "RightTop", anchor: new Vector2(1f, 1f), travel: -HalfWidth),
        Panel(root, "RightBottom", anchor: new Vector2(1f, 0f), travel: -HalfWidth),
    ];

    /// <summary>A panel anchored at a corner, lying just outside the screen beside it until its tween moves it in.</summary>
    private static PositionTween Panel(SceneObject root, string name, Vector2 anchor, float travel)
    {
        EngineRuntime runtime = root.Runtime;
        var panel = new SceneObject(runtime, name, rectTransform: true);
        RectTransform rect = panel.RectTransform!;
        rect.SetParent(root.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(1f - anchor.X, anchor.Y);
        rect.SizeDelta = PanelSize;
        rect.AnchoredPosition = Vector2.Zero;

        Image image = panel.AddComponent<Image>();
        image.Sprite = UiBuilder.Sprite(runtime, ShellArt.Transition(name));
        image.Color = image.Sprite is null ? Color.FromHex("#8E1B2C") : Color.White;
        image.RaycastTarget = false;

        PositionTween tween = panel.AddComponent<PositionTween>();
        tween.Begin = Vector3.Zero;
        tween.End = new Vector3(travel, 0f, 0f);
        tween.Duration = CoverDuration;
        tween.Curve = EasingCurve.EaseInOut();
        return tween;
    }
}
