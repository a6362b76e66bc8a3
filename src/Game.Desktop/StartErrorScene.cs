/*
 * Offers a plain scene with a title, a wrapped message and a closing hint. Register only stores a
 * closure over the texts under Name; Build creates the canvas and labels when that scene is built,
 * so registration has to come before a load by that name.
 */
using System.Numerics;
using Engine;
using Game.Content;

namespace Game.Desktop;

/// <summary>The screen a window shows when the game cannot start: what went wrong, and that nothing was changed.</summary>
internal static class StartErrorScene
{
    public const string Name = "StartError";

    public static void Register(EngineRuntime runtime, string title, string message) =>
        runtime.Scenes.Register(Name, () => Build(runtime, title, message));

    private static void Build(EngineRuntime runtime, string title, string message)
    {
        SceneObject canvas = UiBuilder.Canvas(runtime, "ErrorCanvas");
        UiBuilder.FillImage("Background", canvas.Transform, Color.FromHex("#10182B"));
        UiBuilder.Label("Title", canvas.Transform, new Vector2(960f, 820f), new Vector2(1600f, 120f), title, 72f, Color.FromHex("#FFD24A"), font: UiBuilder.DisplayFont(runtime));
        // The message may be long, so it is wrapped at 80 and gets the tallest box.
        UiBuilder.Label("Message", canvas.Transform, new Vector2(960f, 540f), new Vector2(1700f, 420f), UiBuilder.Wrap(message, 80), 36f, Color.FromHex("#F4ECD8"));
        UiBuilder.Label("Hint", canvas.Transform, new Vector2(960f, 220f), new Vector2(1600f, 80f), "Close the window to quit.", 36f, Color.FromHex("#F4ECD8"));
    }
}
