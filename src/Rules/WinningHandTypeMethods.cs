using System.Text;

namespace Game.Rules;

/// <summary>Display texts of the hand types.</summary>
public static class WinningHandTypeMethods
{
    /// <summary>The type's name with a space before each inner capital: "FourOfAKind" reads "Four Of A Kind".</summary>
    public static string GetString(this WinningHandType type)
    {
        string name = type.ToString();
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length - 1; i++)
        {
            text.Append(name[i]);
            if (char.IsUpper(name[i + 1]))
            {
                text.Append(' ');
            }
        }

        if (name.Length > 0)
        {
            text.Append(name[^1]);
        }

        return text.ToString();
    }
}
