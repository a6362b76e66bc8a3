using Engine;
using Engine.UI;
using Game.Variants;

namespace Game.Content;

/// <summary>
/// The tag beside a row of the row-selection table: it names the ways the hand plays with the rows up to this one,
/// glows while the row is selected, and, touched between hands, selects exactly the rows up to it. During a hand the
/// tag of a row not in play is dimmed with its row.
/// </summary>
internal sealed class RowWaysTag : Component
{
    private static readonly Color UnlitNumber = new(1f, 1f, 1f, 0.45f);

    /// <summary>The tag of a row out of play during a hand, as dim as its shrunk-away row.</summary>
    public const float OutOfPlayAlpha = 0.3f;

    private Image? _face;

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
            Button.OnClick.AddListener(SelectRowsUpToThis);
        }

        _face = GetComponent<Image>();
    }

    /// <summary>The touch: the hand row and every row up to this one bet, whatever was selected before.</summary>
    public void SelectRowsUpToThis()
    {
        if (Dealer.Exists())
        {
            Dealer.NumSelected = Row + 1;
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

        float alpha = !selected && Dealer.IsHandInProgress ? OutOfPlayAlpha : 1f;
        if (_face.Exists())
        {
            _face.Color = _face.Color.WithAlpha(alpha);
        }

        if (Number.Exists())
        {
            Number.Color = (selected ? TableStyle.Gold : UnlitNumber).WithAlpha(alpha * (selected ? 1f : UnlitNumber.A));
        }

        if (Caption.Exists())
        {
            Caption.Color = (selected ? TableStyle.Text : UnlitNumber).WithAlpha(alpha * (selected ? 1f : UnlitNumber.A));
        }

        // The bet is open exactly while the deal control waits for it; the hand row always bets.
        if (Button.Exists())
        {
            Button? deal = Dealer.DealButton;
            Button.Interactable = Row > 0 && deal.Exists() && deal.IsActiveAndEnabled && deal.Interactable;
        }
    }
}
