using Engine;
using Engine.UI;
using Game.Variants;

namespace Game.Content;

/// <summary>
/// The tag beside a row of the row-selection table: it names the ways the hand plays with the rows up to this one,
/// glows while the row is selected, and, touched between hands, steps the selection one row toward it.
/// </summary>
internal sealed class RowWaysTag : Component
{
    private static readonly Color UnlitNumber = new(1f, 1f, 1f, 0.45f);

    public OtterDealer? Dealer { get; set; }

    /// <summary>The row, counted from the hand row (0).</summary>
    public int Row { get; set; }

    public Button? Button { get; set; }

    /// <summary>Shown while the row is selected.</summary>
    public SceneObject? Glow { get; set; }

    public Label? Number { get; set; }

    public Label? Caption { get; set; }

    protected override void Awake()
    {
        if (Button.Exists())
        {
            // The tag's own looks show its state; the button's tints would only muddy them.
            Button.DisabledTint = Color.White;
            Button.OnClick.AddListener(() => Dealer?.StepBetTowardRow(Row));
        }
    }

    protected override void Update()
    {
        if (!Dealer.Exists())
        {
            return;
        }

        bool selected = Row < Dealer.NumSelected;
        if (Glow.Exists() && Glow.ActiveSelf != selected)
        {
            Glow.SetActive(selected);
        }

        if (Number.Exists())
        {
            Number.Color = selected ? TableStyle.Gold : UnlitNumber;
        }

        if (Caption.Exists())
        {
            Caption.Color = selected ? TableStyle.Text : UnlitNumber;
        }

        // The bet is open exactly while the deal control waits for it; the hand row always bets.
        if (Button.Exists())
        {
            Button? deal = Dealer.DealButton;
            Button.Interactable = Row > 0 && deal.Exists() && deal.IsActiveAndEnabled && deal.Interactable;
        }
    }
}
