using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Session;

/// <summary>Shows a credit count handed to it, for example by the meters' credits-changed event, and reads it back.</summary>
internal sealed class Menu : Component
{
    private Label? _creditsText;

    /// <summary>The label the count is written into; set by the scene.</summary>
    public Label? CreditsText
    {
        get => _creditsText;
        set => _creditsText = value;
    }

    /// <exception cref="FormatException">The label holds a text that is not a whole number.</exception>
    public int NumCredits
    {
        get
        {
            if (!_creditsText.Exists())
            {
                return 0;
            }

            string text = _creditsText.Text;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int credits)
                ? credits
                : throw new FormatException($"The credits label \"{_creditsText.Name}\" holds \"{text}\", which is not a whole number.");
        }

        set
        {
            if (_creditsText.Exists())
            {
                _creditsText.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
