using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>
/// Builds the scene object of one card: a soft shadow, the face or back picture (which takes the touches), the
/// suit icon and corner values for skins without finished faces, and an optional "HELD" badge. A card that can be
/// held gets a position tween that raises it by <c>raise</c> units.
/// </summary>
internal static class CardBuilder
{
    /// <summary>The size of a hand-row card on the table.</summary>
    public static readonly Vector2 TableCardSize = new(200f, 280f);

    /// <summary>Time a held card takes to rise or settle, in seconds.</summary>
    public const float HoldMoveDuration = 0.12f;

    /// <summary>The held badge's width as a share of the card's: narrow enough to leave the corner values clear.</summary>
    public const float HeldBadgeWidth = 0.56f;

    /// <summary>How far the held badge stands above the card's top edge, in canvas units.</summary>
    public const float HeldBadgeOverhang = 4f;

    private const string ShadowPath = "Cards/Overlays/Shadow";
    private const string HeldBadgePath = "Cards/Overlays/Held";

    // The overlay pictures have a margin of 24 pixels around a 300 × 420 card.
    private static readonly Vector2 OverlayScale = new(348f / 300f, 468f / 420f);

    /// <summary>
    /// A card centred at <paramref name="center"/> of its parent (from the parent's lower left). The flags set here
    /// take effect when the card is created; with <paramref name="raise"/> above 0 a held card rises that far and
    /// shows its "HELD" badge.
    /// </summary>
    public static Card Build(string name, Transform parent, Vector2 center, Vector2 size, float raise = 0f, bool shown = false, bool highlighted = true)
    {
        SceneObject root = UiBuilder.Rect(name, parent, center, size);
        EngineRuntime runtime = root.Runtime;
        Vector2 middle = size / 2f;

        UiBuilder.Image("Shadow", root.Transform, middle + new Vector2(0f, -size.Y * 0.015f), size * OverlayScale, new Color(1f, 1f, 1f, 0.85f), UiBuilder.Sprite(runtime, ShadowPath));

        // The picture takes the touches for the card on the object above it.
        Image face = UiBuilder.Image("Face", root.Transform, middle, size, Color.White, raycastTarget: true);

        Image icon = UiBuilder.Image("Suit", root.Transform, middle, size * 0.42f, Color.White);
        icon.PreserveAspect = true;

        float fontSize = MathF.Max(24f, size.Y * 0.16f);
        Vector2 cornerSize = new(size.X * 0.34f, fontSize * 1.2f);
        Label top = UiBuilder.Label("TopValue", root.Transform, new Vector2(size.X * 0.2f, size.Y - (cornerSize.Y * 0.6f)), cornerSize, "", fontSize, Color.Black, TextAlignment.MiddleCenter, UiBuilder.DisplayFont(runtime));
        Label bottom = UiBuilder.Label("BottomValue", root.Transform, new Vector2(size.X * 0.8f, cornerSize.Y * 0.6f), cornerSize, "", fontSize, Color.Black, TextAlignment.MiddleCenter, UiBuilder.DisplayFont(runtime));
        bottom.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);

        // The rise goes on before the card, which takes the position tween it finds when it is created.
        SceneObject? heldMark = null;
        if (raise > 0f)
        {
            heldMark = BuildHeldBadge(root.Transform, size);
            PositionTween rise = root.AddComponent<PositionTween>();
            rise.Duration = HoldMoveDuration;
            rise.Curve = EasingCurve.EaseOut();
            rise.End = new Vector3(center.X, center.Y + raise, 0f);
        }

        var card = new Card
        {
            CardImage = face,
            IconImage = icon,
            TopNumberText = top,
            BottomNumberText = bottom,
            HeldMark = heldMark,
            Shown = shown,
            Highlighted = highlighted,
        };
        root.AddComponent(card);
        return card;
    }

    private static SceneObject BuildHeldBadge(Transform card, Vector2 size)
    {
        EngineRuntime runtime = card.Runtime;
        // Along the card's top edge, between the corner values, and standing only a few units above the card: a
        // held card rises toward the smaller row above it, whose bottom corner value must stay in view.
        Vector2 badgeSize = new(size.X * HeldBadgeWidth, size.X * HeldBadgeWidth * 72f / 200f);
        Vector2 at = new(size.X / 2f, size.Y - (badgeSize.Y / 2f) + HeldBadgeOverhang);
        Engine.Rendering.Sprite? badge = UiBuilder.Sprite(runtime, HeldBadgePath);
        SceneObject mark;
        if (badge is not null)
        {
            mark = UiBuilder.Image("Held", card, at, badgeSize, Color.White, badge).SceneObject;
        }
        else
        {
            // Without the picture: a red pill of colour with the word on it.
            Image pill = UiBuilder.Image("Held", card, at, badgeSize, new Color(0.78f, 0.08f, 0.15f));
            UiBuilder.Label("Text", pill.Transform, badgeSize / 2f, badgeSize, "HELD", badgeSize.Y * 0.62f, Color.White, font: UiBuilder.DisplayFont(runtime), shadow: true);
            mark = pill.SceneObject;
        }

        mark.SetActive(false);
        return mark;
    }
}
