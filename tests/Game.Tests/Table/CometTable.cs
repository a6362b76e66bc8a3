using Engine;
using Foundation.Framework;
using Game.Content;
using Game.Table;
using Game.Variants;

namespace Game.Tests.Table;

/// <summary>
/// The extra-bet table with a test paytable, played as every table scene is; it also keeps the lines the game
/// logs, and reads the meters, the session and the paytable's emphasis for the tests of the round.
/// </summary>
internal sealed class CometTable : TableScene<CometDealer>, IDisposable
{
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public CometTable(string? dataFolder = null, string? paytableJson = null, Engine.Platform.StoredSettings? settings = null, TimeProvider? time = null)
        : base(CometPokerScene.Name, paytableJson ?? TestPaytables.CometJson(), dataFolder, settings, time)
    {
        Log.AddSink(Capture);
    }

    public IReadOnlyList<(LogLevel Level, string Line)> LogLines => _log;

    /// <summary>The player's balance as the table shows it.</summary>
    public int Balance => Meters.NumCredits;

    /// <summary>The player's balance in the session, which outlives the table.</summary>
    public int SessionBalance => Session.NumCredits;

    /// <summary>The win of the current hand as the meters count it.</summary>
    public int WinMeter => Meters.Win;

    /// <summary>Whether the result of the hand has been scored: the paytable's lines have started their emphasis.</summary>
    public bool Scored => Dealer.PaytableController!.RewardItems.Values.Any(item =>
        item.AlphaTween.State == TweenPlaybackState.Playing || item.ScaleTween.State == TweenPlaybackState.Playing);

    public WinPopup? WinPopup => Popups.GetActivePopup<WinPopup>();

    public void Dispose() => Log.RemoveSink(Capture);

    private void Capture(LogLevel level, string line) => _log.Add((level, line));
}
