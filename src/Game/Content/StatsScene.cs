/*
 * Puts the statistics screen on a canvas of its own; both its back control and its Leave action
 * run ToLobby, which pushes the card transition and names the lobby as its destination.
 */
using Engine;
using Foundation.Framework;
using Game.Shell;
using Game.Table;

namespace Game.Content;

/// <summary>"Stats": the statistics screen as a scene of its own; back, Escape and S go to the lobby.</summary>
internal static class StatsScene
{
    public const string Name = "Stats";

    public static void Build(EngineRuntime runtime)
    {
        SceneObject canvas = UiBuilder.Canvas(runtime, Name);
        Stats.StatsScreen screen = StatsScreenBuilder.Build(canvas.Transform, () => ToLobby(runtime));
        screen.Leave = () => ToLobby(runtime);
    }

    private static void ToLobby(EngineRuntime runtime)
    {
        PopupService? popups = Services.Get<PopupService>(runtime);
        // An open popup, such as the transition from an earlier press, stops a second push.
        if (popups is null || popups.GetActivePopup() is not null)
        {
            return;
        }

        if (popups.PushPopup<CardsTransitionPopup>(SceneButton.TransitionPopupName, true) is { } transition)
        {
            transition.SceneName = Dealer.LobbySceneName;
        }
    }
}
