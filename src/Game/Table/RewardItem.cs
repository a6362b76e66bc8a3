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
    private readonly Dictionary<Label, (float Font, float Height)> _templateFonts = [];
    private readonly Dictionary<Label, (float Center, float Width)> _templateSpans = [];
    private float? _templateWidth;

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

    /// <summary>
    /// Makes the line <paramref name="width"/> wide: the line and its labels keep their places and widths in
    /// proportion to the template's width; the type keeps its size (a name too long shrinks to fit its label).
    /// </summary>
    public void FitWidth(float width)
    {
        if (Transform is not RectTransform line)
        {
            return;
        }

        _templateWidth ??= line.SizeDelta.X;
        float scale = width / _templateWidth.Value;
        line.SizeDelta = new System.Numerics.Vector2(width, line.SizeDelta.Y);
        foreach (Label? label in new[] { NameLabel, NameShadowLabel, AmountLabel, AmountShadowLabel })
        {
            if (!label.Exists() || label.Transform is not RectTransform rect)
            {
                continue;
            }

            if (!_templateSpans.TryGetValue(label, out (float Center, float Width) span))
            {
                span = (rect.AnchoredPosition.X, rect.SizeDelta.X);
                _templateSpans[label] = span;
            }

            rect.SizeDelta = new System.Numerics.Vector2(span.Width * scale, rect.SizeDelta.Y);
            rect.AnchoredPosition = new System.Numerics.Vector2(span.Center * scale, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// Makes the line <paramref name="height"/> tall: its labels take that height, and their type shrinks
    /// with it from the size the template gave them at that template's height.
    /// </summary>
    public void FitHeight(float height)
    {
        foreach (Label? label in new[] { NameLabel, NameShadowLabel, AmountLabel, AmountShadowLabel })
        {
            if (!label.Exists() || label.Transform is not RectTransform rect)
            {
                continue;
            }

            if (!_templateFonts.TryGetValue(label, out (float Font, float Height) template))
            {
                template = (label.FontSize, rect.SizeDelta.Y);
                _templateFonts[label] = template;
            }

            label.FontSize = template.Font * height / template.Height;
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, height / 2f);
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
