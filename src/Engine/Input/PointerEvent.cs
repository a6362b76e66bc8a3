using System.Numerics;

namespace Engine.Input;

/// <summary>What a pointer handler learns: where the pointer is, where it was pressed, and how far it moved this frame.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }

    public Vector2 PressPosition { get; init; }

    public Vector2 Delta { get; init; }

    /// <summary>The element first hit when the pointer went down.</summary>
    public SceneObject? PressTarget { get; init; }
}
