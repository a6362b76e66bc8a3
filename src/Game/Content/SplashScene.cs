using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Content;

/// <summary>The first scene: the title over the table felt while the first table loads; the music starts here.</summary>
internal static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(EngineRuntime runtime)
    {
        SceneObject canvas = UiBuilder.Canvas(runtime, "Splash");
        TitlePopupTemplate.Backdrop(canvas.Transform);
        Splashscreen splash = canvas.AddComponent<Splashscreen>();
        splash.LobbySceneName = LobbyScene.Name;
        splash.Tables = [.. LobbyScene.Tables.Select(table => table.SceneName)];
        canvas.AddComponent<BackgroundMusic>().Clip = UiBuilder.Sound(runtime, ShellArt.Music);
    }
}
