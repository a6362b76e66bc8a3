using Engine;

namespace Game.Content;

/// <summary>The app shell's scenes and popup templates: the splash, the lobby, the title, the transitions, the coming-soon and login notices and the quit question.</summary>
internal static class ShellContent
{
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(SplashScene.Name, SplashScene.Build);
        runtime.Scenes.Register(LobbyScene.Name, LobbyScene.Build);
        RegisterPopup(runtime, TitlePopupTemplate.Create());
        RegisterPopup(runtime, TransitionPopupTemplates.CreatePlain());
        RegisterPopup(runtime, TransitionPopupTemplates.CreateCards());
        RegisterPopup(runtime, ComingSoonPopupTemplate.Create());
        RegisterPopup(runtime, StatsPopupTemplate.Create());
        RegisterPopup(runtime, StrategyPopupTemplate.Create());
        RegisterPopup(runtime, MistakesPopupTemplate.Create());
        RegisterPopup(runtime, QuitPopupTemplate.Create());
        RegisterPopup(runtime, LoginUnavailablePopupTemplate.Create());
    }

    private static void RegisterPopup(EngineRuntime runtime, ObjectTemplate template)
        => runtime.Resources.Register("Prefabs/" + ServicesTemplate.PopupDirectory + "/" + template.Name, template);
}
