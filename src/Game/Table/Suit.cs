using Engine;
using Engine.Rendering;

namespace Game.Table;

/// <summary>How one suit looks in a card skin: the face tint, the colour of its symbols and its icon.</summary>
[Serializable]
internal sealed class Suit
{
    /// <summary>Tint of the card face for this suit (red, green and blue are used).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Colour of the suit icon and the value labels (red, green and blue are used).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The suit symbol.</summary>
    public Sprite? Icon { get; set; }
}
