using System.Globalization;
using Engine;
using Game.Session;

namespace Game.Content;

/// <summary>The popup the meters show when the balance has run out; closing it refills the balance.</summary>
internal static class NoCreditsPopupTemplate
{
    public const string Name = "Popup_NoCredits";

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        string amount = BalanceBook.RefillAmount.ToString("#,##0", CultureInfo.CurrentCulture);
        return NoticePopupBuilder.Build(runtime, Name, "OUT OF CREDITS", $"Here are {amount} free credits\nto keep the cards coming.", "COLLECT " + amount);
    }
}
