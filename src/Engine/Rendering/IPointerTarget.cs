using System.Numerics;

namespace Engine.Rendering;

/// <summary>A drawable that can be hit by the pointer.</summary>
internal interface IPointerTarget
{
    /// <summary>Whether the element is set to receive pointer input.</summary>
    bool ReceivesPointer { get; }

    bool HitTest(Vector2 world);
}
