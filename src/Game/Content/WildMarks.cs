using System.Numerics;
using Engine;
using Engine.UI;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>
/// A small "WILD" tag on every face-up deuce while the table's paytable plays deuces wild, so the player sees at a
/// glance which cards stand for any card; it follows the paytable chosen and every card of the table, extra hands
/// included.
/// </summary>
internal sealed class WildMarks : Component
{
    public const string Caption = "WILD";

    private (Card Card, SceneObject Mark)[] _marks = [];
    private PaytableController? _paytable;

    /// <summary>Whether the mark on <paramref name="card"/> shows; false for a card without one.</summary>
    public bool Marked(Card card) => _marks.Any(mark => mark.Card == card && mark.Mark.ActiveSelf);

    protected override void Start()
    {
        // The whole table is built by now: the hand row, the extra rows and the multi-hand table's extra hands.
        // The extra hands of the numbers of hands not chosen are hidden, and marked too, for when they are chosen.
        _paytable = GetComponentInChildren<Dealer>()?.PaytableController;
        _marks = [.. GetComponentsInChildren<Card>(includeInactive: true).Select(card => (card, Build(card)))];
    }

    protected override void LateUpdate()
    {
        bool wild = _paytable.Exists() && _paytable.Paytables is { Length: > 0 } && GameDefinition.Of(_paytable.SelectedPaytable.Game).DeucesWild;
        foreach ((Card card, SceneObject mark) in _marks)
        {
            bool shown = wild && card.Exists() && card.Shown && card.ID.Value == CardValue.Two;
            if (mark.Exists() && mark.ActiveSelf != shown)
            {
                mark.SetActive(shown);
            }
        }
    }

    /// <summary>A gold tag across the card's top edge (the hint's BEST tag takes the lower one); it flips and rises with the card.</summary>
    private static SceneObject Build(Card card)
    {
        Vector2 size = card.SceneObject.RectTransform!.SizeDelta;
        var tag = new Vector2(MathF.Min(96f, size.X * 0.7f), 30f);
        SceneObject mark = UiBuilder.Rect("WildMark", card.Transform, new Vector2(size.X / 2f, size.Y - 4f), tag);
        Image pill = UiBuilder.Image("Tag", mark.Transform, tag / 2f, tag, TableStyle.Gold);
        pill.RaycastTarget = false;
        UiBuilder.Label("Text", pill.Transform, tag / 2f, tag, Caption, 24f, TableStyle.PaytableBlue, font: UiBuilder.DisplayFont(card.Runtime)).RaycastTarget = false;
        mark.SetActive(false);
        return mark;
    }
}
