using System.Globalization;
using Engine;
using Game.Session;

namespace Game.Content;

/// <summary>
/// The popup the meters show when a few credits are left but not the table's smallest bet: no bet can be placed, so
/// closing it fills the balance up to the refill amount, as at 0.
/// </summary>
internal static class LowCreditsPopupTemplate
{
    public const string Name = "Popup_LowCredits";

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        string amount = BalanceBook.RefillAmount.ToString("#,##0", CultureInfo.CurrentCulture);
        return NoticePopupBuilder.Build(
            runtime, Name, "TOO FEW CREDITS", $"Your balance is below this table's smallest bet.\nIt is filled up to {amount} credits to keep playing.", "COLLECT");
    }
}
