using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Content;

/// <summary>A small key cap on a control ("SPACE", "M", "1"): the key that presses it, so no key stays a secret.</summary>
internal static class KeyCap
{
    public const float Height = 34f;

    public const float FontSize = 24f;

    public static readonly Color Face = new(0.05f, 0.06f, 0.12f, 0.88f);

    public static readonly Color Ink = Color.FromHex("#F3E6C0");

    /// <summary>Adds the cap centred at <paramref name="center"/> of <paramref name="parent"/> (from its lower left); wide enough for its text.</summary>
    public static Image Add(Transform parent, Vector2 center, string key)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(key);
        EngineRuntime runtime = parent.Runtime;
        float width = MathF.Max(Height, 20f + (key.Length * 15f));
        var size = new Vector2(width, Height);
        // A thin rim of the key's own colour round a dark face, so the cap reads on felt and on gold alike.
        Image cap = UiBuilder.Image("KeyCap", parent, center, size, Ink.WithAlpha(0.85f));
        UiBuilder.Image("Inside", cap.Transform, size / 2f, size - new Vector2(4f, 4f), Face);

        UiBuilder.Label("Key", cap.Transform, size / 2f, size - new Vector2(8f, 2f), key, FontSize, Ink, font: UiBuilder.TextFont(runtime));
        return cap;
    }
}
