using Engine.Platform;

namespace Game.Session;

/// <summary>
/// The free-credit countdown as it is to be shown: whether the timer is visible, and the time left ("mm:ss");
/// <paramref name="AtCeiling"/> when it is hidden because the balance is too high for free credits, which the
/// player is told rather than shown an empty label.
/// </summary>
internal sealed record FreeCreditCountdown(bool Shown, string Text, bool AtCeiling = false)
{
    /// <summary>What the timer's place says while the balance is too high for free credits.</summary>
    public static string CeilingText => "FREE CREDITS RESUME BELOW " + NumberText.Format(FreeCreditTimer.FreeCreditsCeiling, NumberText.Credits);
}
