using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Stats;

namespace Game.Content;

/// <summary>The STATS control of the lobby and the tables, with the S key that does what it does.</summary>
internal static class StatsControlBuilder
{
    public const string ControlName = "Stats";

    /// <summary>Adds the control at <paramref name="center"/> of <paramref name="root"/>; it opens the statistics of <paramref name="table"/> (null: every table).</summary>
    public static StatsShortcut Add(Transform root, Vector2 center, string? table)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Royal_Normal", 40f);
        Button button = UiBuilder.Button(ControlName, root, center, new Vector2(190f, 76f), "STATS", pill is null ? TableStyle.ButtonBlue : Color.White, pill, 30f);
        button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
        StatsShortcut shortcut = button.SceneObject.AddComponent<StatsShortcut>();
        shortcut.Table = table;
        button.OnClick.AddListener(shortcut.Open);
        return shortcut;
    }
}
