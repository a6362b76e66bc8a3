namespace Engine.Rendering;

/// <summary>A component whose object limits the drawing and hit-testing of its children to a rectangle.</summary>
internal interface IClipper
{
    /// <summary>The clip rectangle in canvas coordinates (y up), or null to clip nothing.</summary>
    RectF? ClipRect { get; }
}
