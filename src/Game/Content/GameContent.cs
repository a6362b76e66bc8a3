using Engine;
using Foundation.Framework;
using Game.Session;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The game's scene configuration: registers every scene builder and object template with the runtime, and
/// settles what must not be lost when the program ends.
/// </summary>
public static class GameContent
{
    /// <summary>Registers the scenes and templates; call once per runtime before the first scene is loaded.</summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Resources.Register(Services.PrefabPath, ServicesTemplate.Create());
        runtime.Resources.Register(RewardLineTemplate.Path, RewardLineTemplate.Create());
        runtime.Resources.Register(LoginCodePopupTemplate.Path, LoginCodePopupTemplate.Create());
        runtime.Scenes.Register(CometPokerScene.Name, CometPokerScene.Build);
        runtime.Scenes.Register(OtterPokerScene.Name, OtterPokerScene.Build);
        runtime.Scenes.Register(LotusPokerScene.Name, LotusPokerScene.Build);
        runtime.Scenes.Register(StatsScene.Name, StatsScene.Build);
        Stats.PlaySessionStart.Mark(runtime);
        ShellContent.Register(runtime);
    }

    /// <summary>
    /// Reads the paytable configuration once on a worker and drops what it read: a process's first read spends
    /// three quarters of its time getting the JSON reader's code ready, which the first table's build, on the frame
    /// loop, then finds done. A configuration that cannot be read is left for that build to report.
    /// </summary>
    public static Task WarmUp(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string path = PaytableConfig.FileUnder(runtime.Resources.AssetRoot);
        return Task.Run(() =>
        {
            try
            {
                _ = Rules.PaytableJson.Read(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                // The scene's own read meets the same fault and says so.
            }
        });
    }

    /// <summary>
    /// Brings the meters to their final figures (a win waiting on the win popup, a roll-up in progress). Every win
    /// is in the player's record from the moment it was decided; the host calls this when the window closes only so
    /// that the last frame shows it.
    /// </summary>
    public static void SettleBeforeExit(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        foreach (Dealer dealer in runtime.FindComponents<Dealer>())
        {
            dealer.SettleWin();
        }

        Meters.FinishAllRollups(runtime);

        // The last change of the record goes to the cloud before the game closes, with a bounded wait.
        if (Services.IsReady(runtime) && runtime.FindComponent<SyncClient>() is { IsInitialized: true } session)
        {
            session.PushBeforeExit(ExitPushLimit);
        }
    }

    /// <summary>How long closing the game waits for the record to reach the cloud; what is left is sent at the next start.</summary>
    public static readonly TimeSpan ExitPushLimit = TimeSpan.FromSeconds(2);
}
