using Engine;
using Engine.Platform;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// One line of the paytable display: the hand's name and its pay, each with a shadow label, and the two
/// tweens that emphasise the line of a win (scale) or fade the others (alpha).
/// </summary>
public sealed class RewardItem : Component
{
    private int _amount;
    private AlphaTween? _alphaTween;
    private ScaleTween? _scaleTween;

    public Label? NameLabel { get; set; }

    public Label? NameShadowLabel { get; set; }

    public Label? AmountLabel { get; set; }

    public Label? AmountShadowLabel { get; set; }

    /// <summary>The hand's name: upper case on the name label, as given on its shadow.</summary>
    public new string Name
    {
        get => NameLabel.Exists() ? NameLabel.Text : "";
        set
        {
            if (NameLabel.Exists())
            {
                NameLabel.Text = value.ToUpper(System.Globalization.CultureInfo.CurrentCulture);
            }

            if (NameShadowLabel.Exists())
            {
                NameShadowLabel.Text = value;
            }
        }
    }

    /// <summary>The pay shown, grouped in thousands.</summary>
    public int Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            string text = NumberText.Format(value, NumberText.Credits);
            if (AmountLabel.Exists())
            {
                AmountLabel.Text = text;
            }

            if (AmountShadowLabel.Exists())
            {
                AmountShadowLabel.Text = text;
            }
        }
    }

    public AlphaTween AlphaTween => _alphaTween ?? throw MissingTweens();

    public ScaleTween ScaleTween => _scaleTween ?? throw MissingTweens();

    protected override void Awake()
    {
        _alphaTween = GetComponent<AlphaTween>();
        _scaleTween = GetComponent<ScaleTween>();
        if (_alphaTween is null || _scaleTween is null)
        {
            throw MissingTweens();
        }
    }

    private static InvalidOperationException MissingTweens() => new("Missing alpha tween setup in Inspector.");
}
