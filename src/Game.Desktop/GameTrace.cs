using System.Diagnostics;
using Engine;
using Foundation.Framework;
using Game.Table;

namespace Game.Desktop;

/// <summary>
/// Writes the course of a session into the log: how long start-up took (each scene's load, and the first
/// frame in which a table is in the scene with no popup over it, so the player can play), and each popup
/// as it opens and closes. A support request or a test reads the game's progress from these lines.
/// </summary>
internal sealed class GameTrace : Component
{
    private Popup? _shown;
    private string _shownName = "";
    private bool _interactiveLogged;

    private static double SinceStart
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return (DateTime.Now - process.StartTime).TotalMilliseconds;
        }
    }

    public static void Install(EngineRuntime runtime)
    {
        Log.Info($"Scenes: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
        runtime.Scenes.SceneLoaded += name => Log.Info($"Scene '{name}' loaded {SinceStart:F0} ms after start.");
        var holder = new SceneObject(runtime, "GameTrace");
        holder.AddComponent<GameTrace>();
        holder.SurviveSceneLoads();
    }

    protected override void LateUpdate()
    {
        Popup? top = Services.Get<PopupService>(Runtime)?.GetActivePopup();
        if (top != _shown)
        {
            if (_shown is not null)
            {
                Log.Info(_shown.Exists() ? $"Popup '{_shownName}' covered." : $"Popup '{_shownName}' closed.");
            }

            _shown = top;
            _shownName = top?.Name ?? "";
            if (top is not null)
            {
                Log.Info($"Popup '{_shownName}' opened.");
            }
        }

        if (!_interactiveLogged && top is null && Runtime.FindComponent<Dealer>() is not null)
        {
            _interactiveLogged = true;
            Log.Info($"First interactive frame of '{Runtime.Scenes.ActiveSceneName}' {SinceStart:F0} ms after start.");
        }
    }
}
