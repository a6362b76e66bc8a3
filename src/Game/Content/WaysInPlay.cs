using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The tag of the extra-bet table that names how many ways the hand is paid over: the product of the betting
/// cards of each column, "1 WAY" with no extra bet, up to 243 with every extra card betting.
/// </summary>
internal sealed class WaysInPlay : Component
{
    private int _shown = -1;

    public Dealer? Dealer { get; set; }

    public Label? Number { get; set; }

    public Label? Caption { get; set; }

    protected override void Update()
    {
        if (!Dealer.Exists())
        {
            return;
        }

        int ways = Dealer.WayAmount;
        if (ways == _shown)
        {
            return;
        }

        _shown = ways;
        if (Number.Exists())
        {
            Number.Text = NumberText.Format(ways, NumberText.Credits);
        }

        if (Caption.Exists())
        {
            Caption.Text = ways == 1 ? "WAY" : "WAYS";
        }
    }
}
