using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The template of one paytable line: the hand's name on the left and its pay on the right, gold on the
/// paytable's deep blue. A win pulses its line (scale, back and forth until the next refresh); a hand fades
/// every other line by raising a dark veil over it.
/// </summary>
internal static class RewardLineTemplate
{
    public const string Path = "Prefabs/Table/RewardLine";

    public static readonly Vector2 Size = new(600f, 34f);

    public static readonly Color Gold = Color.FromHex("#FFD54A");

    public static ObjectTemplate Create() => new("RewardLine", Build);

    private static SceneObject Build(EngineRuntime runtime)
    {
        SceneObject line = UiBuilder.Rect(runtime, "RewardLine", null, Vector2.Zero, Size);
        var nameCenter = new Vector2(Size.X * 0.36f, Size.Y / 2f);
        var amountCenter = new Vector2(Size.X * 0.84f, Size.Y / 2f);
        var nameSize = new Vector2(Size.X * 0.68f, Size.Y);
        var amountSize = new Vector2(Size.X * 0.28f, Size.Y);
        const float fontSize = 28f;

        // The name's shadow copy would carry the unchanged (mixed-case) text under the upper-case name, so
        // both labels draw their own drop shadow instead and the shadow labels stay unset.
        Label name = UiBuilder.Label("Name", line.Transform, nameCenter, nameSize, "", fontSize, Gold, TextAlignment.MiddleLeft, UiBuilder.TextFont(runtime), shadow: true);
        Label amount = UiBuilder.Label("Amount", line.Transform, amountCenter, amountSize, "", fontSize, Gold, TextAlignment.MiddleRight, UiBuilder.DisplayFont(runtime), shadow: true);
        Image veil = UiBuilder.FillImage("Veil", line.Transform, new Color(0.02f, 0.04f, 0.16f, 0f));

        AlphaTween fade = line.AddComponent<AlphaTween>();
        fade.TargetGraphic = veil;
        fade.Begin = 0f;
        fade.End = 0.6f;
        fade.Duration = 0.3f;
        fade.Curve = EasingCurve.EaseOut();

        ScaleTween pulse = line.AddComponent<ScaleTween>();
        pulse.Begin = Vector3.One;
        pulse.End = new Vector3(1.08f, 1.08f, 1f);
        pulse.Duration = 0.3f;
        pulse.LoopMode = TweenLoopMode.Pingpong;
        pulse.Curve = EasingCurve.EaseInOut();

        RewardItem item = line.AddComponent<RewardItem>();
        item.NameLabel = name;
        item.AmountLabel = amount;
        return line;
    }
}
