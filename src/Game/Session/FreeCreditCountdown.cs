namespace Game.Session;

/// <summary>The free-credit countdown as it is to be shown: whether the timer is visible, and the time left ("mm:ss").</summary>
internal sealed record FreeCreditCountdown(bool Shown, string Text);
