using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Session;

/// <summary>Shows a credit count handed to it, for example by the meters' credits-changed event, and reads it back.</summary>
internal sealed class Menu : Component
{
    /// <summary>The label the count is written into; set by the scene.</summary>
    public Label? CreditsText { get; set; }

    /// <exception cref="FormatException">The label holds a text that is not a whole number.</exception>
    public int NumCredits
    {
        get
        {
            if (!CreditsText.Exists())
            {
                return 0;
            }

            string text = CreditsText.Text;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int credits)
                ? credits
                : throw new FormatException($"The credits label \"{CreditsText.Name}\" holds \"{text}\", which is not a whole number.");
        }

        set
        {
            if (CreditsText.Exists())
            {
                CreditsText.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
