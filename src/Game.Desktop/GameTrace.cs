using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Foundation.Framework;
using Game.Shell;
using Game.Table;

namespace Game.Desktop;

/// <summary>
/// Writes the course of a session into the log: how long start-up took (each scene's load, and the first
/// frame in which a table is in the scene with no popup over it, so the player can play), each popup
/// as it opens and closes, and each time the lobby strip comes to rest on a table. A support request or a
/// test reads the game's progress from these lines.
/// </summary>
internal sealed class GameTrace : Component
{
    private Popup? _shown;
    private string _shownName = "";
    private bool _interactiveLogged;
    private bool _interactivePending;
    private bool _framesShownByHost;
    private GameSelect? _lobby;
    private float _stripPosition = float.NaN;
    private bool _stripAtRest;

    private static double SinceStart
    {
        get
        {
            using var process = Process.GetCurrentProcess();
            return (DateTime.Now - process.StartTime).TotalMilliseconds;
        }
    }

    public static GameTrace Install(EngineRuntime runtime)
    {
        Log.Info($"Scenes: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
        var holder = new SceneObject(runtime, "GameTrace");
        GameTrace trace = holder.AddComponent<GameTrace>();
        holder.SurviveSceneLoads();
        runtime.Scenes.SceneLoaded += name =>
        {
            Log.Info($"Scene '{name}' loaded {SinceStart:F0} ms after start.");
            trace.WatchLobby(runtime.FindComponent<GameSelect>());
        };
        return trace;
    }

    /// <summary>
    /// In a window the first interactive frame is logged once the window shows it (after its buffer swap, where
    /// the drawing is finished), not when the engine has stepped it.
    /// </summary>
    public void FollowFramesOf(RaylibHost host)
    {
        _framesShownByHost = true;
        host.FrameShown += _ => LogInteractiveFrame();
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

        if (!_interactiveLogged && !_interactivePending && top is null && Runtime.FindComponent<Dealer>() is not null)
        {
            _interactivePending = true;
            if (!_framesShownByHost)
            {
                LogInteractiveFrame();
            }
        }

        TraceLobbyStrip();
    }

    private void LogInteractiveFrame()
    {
        if (_interactivePending && !_interactiveLogged)
        {
            _interactiveLogged = true;
            Log.Info($"First interactive frame of '{Runtime.Scenes.ActiveSceneName}' {SinceStart:F0} ms after start.");
        }
    }

    private void WatchLobby(GameSelect? lobby)
    {
        _lobby = lobby;
        _stripPosition = float.NaN;
        _stripAtRest = false;
    }

    /// <summary>
    /// The strip is at rest once a frame has left it where the last one did, with no drag, glide or inertia
    /// moving it; it is logged once for each time it comes to rest.
    /// </summary>
    private void TraceLobbyStrip()
    {
        if (!_lobby.Exists() || _lobby.ScrollRect is not { } strip || !strip.Exists())
        {
            return;
        }

        float position = strip.HorizontalPosition;
        bool still = position == _stripPosition && !strip.IsDragging && strip.Inertia && strip.Velocity == 0f;
        _stripPosition = position;
        if (still && !_stripAtRest && _lobby.FocusedItem is { } focused)
        {
            Log.Info($"Lobby strip at rest on '{(focused.SceneName.Length > 0 ? focused.SceneName : focused.DisplayName)}'.");
        }

        _stripAtRest = still;
    }
}
