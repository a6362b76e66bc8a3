using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of an interface: its rect transform is the 1920 × 1080 canvas, placed so that canvas units are
/// world units. Roots with a higher sort order draw over lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public int SortOrder { get; set; }

    public float Width => (Transform as RectTransform)?.Size.X ?? ReferenceWidth;

    public float Height => (Transform as RectTransform)?.Size.Y ?? ReferenceHeight;

    protected internal override void Awake() => FitToScreen();

    /// <summary>Sizes and places a root canvas over the whole screen.</summary>
    public void FitToScreen()
    {
        if (Transform is RectTransform rect && rect.Parent is null)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(ReferenceWidth, ReferenceHeight);
            rect.LocalPosition = new Vector3(ReferenceWidth / 2f, ReferenceHeight / 2f, 0);
        }
    }
}
