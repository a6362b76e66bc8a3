using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>One entry of the hand history: the five cards of a paid combination and, for a paying hand, "WON" and the amount.</summary>
public sealed class HistoryHandItem : Component
{
    private HandResult? _result;
    private CardSkinService? _skinService;

    /// <summary>The entry's five cards; their face-up and highlight flags come from the template.</summary>
    public CardRow? Row { get; set; }

    /// <summary>Background shown behind a paying entry.</summary>
    public Image? BackPanel { get; set; }

    /// <summary>"WON" and the amount in credits, for a paying entry.</summary>
    public Label? ResultText { get; set; }

    /// <summary>The hand shown; setting it fills the entry.</summary>
    public HandResult? Result
    {
        get => _result;
        set
        {
            _result = value;
            if (value is null)
            {
                return;
            }

            if (BackPanel.Exists() && ResultText.Exists())
            {
                if (value.WinType != WinningHandType.None)
                {
                    // The hand's name in its game, and the pay always in credits, as the game counts, whatever the
                    // meters' unit mode; a long name shrinks to the entry's width.
                    ResultText.ShrinkToFit = true;
                    ResultText.Text = value.WinName.ToUpperInvariant() + " +" + NumberText.Format(value.WinAmount, NumberText.Credits);
                }
                else
                {
                    BackPanel.Enabled = false;
                }
            }

            if (Row is not null)
            {
                IReadOnlyList<CardID> ids = value.Combination;
                for (int i = 0; i < CardRow.HandSize; i++)
                {
                    if (Row.Cards[i].Exists())
                    {
                        Row.Cards[i]!.ID = ids[i];
                    }
                }
            }
        }
    }

    /// <summary>The entry stands for a round of <paramref name="hands"/> hands that paid <paramref name="total"/> together.</summary>
    public void ShowRound(int hands, long total)
    {
        if (!BackPanel.Exists() || !ResultText.Exists())
        {
            return;
        }

        BackPanel.Enabled = total > 0;
        ResultText.ShrinkToFit = true;
        ResultText.Text = total > 0
            ? hands.ToString(CultureInfo.CurrentCulture) + " HANDS +" + NumberText.Format(total, NumberText.Credits)
            : "";
    }

    protected override void OnEnable()
    {
        _skinService = Services.Get<CardSkinService>(Runtime);
        if (_skinService.Exists())
        {
            _skinService.OnSkinChanged += ColorResultText;
        }
    }

    protected override void Start() => ColorResultText();

    protected override void OnDisable()
    {
        if (_skinService.Exists())
        {
            _skinService.OnSkinChanged -= ColorResultText;
        }
    }

    /// <summary>The result text takes the club colour of the selected skin, so it reads well on every skin.</summary>
    private void ColorResultText()
    {
        CardSkinService? service = _skinService.Exists() ? _skinService : Services.Get<CardSkinService>(Runtime);
        if (ResultText.Exists() && service?.SelectedSkin is { } skin)
        {
            ResultText.Color = skin.ClubSuit.Color;
        }
    }
}
