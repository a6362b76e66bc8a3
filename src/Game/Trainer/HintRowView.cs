using Engine;
using Engine.UI;

namespace Game.Trainer;

/// <summary>The views of one line of the hint panel: its band, rank, five card plates, value and the player's mark.</summary>
public sealed class HintRowView
{
    public HintRowView(SceneObject root, Image band, Label rank, Image[] plates, Label[] cards, Label value, SceneObject yours)
    {
        Root = root;
        Band = band;
        Rank = rank;
        Plates = plates;
        Cards = cards;
        Value = value;
        Yours = yours;
    }

    public SceneObject Root { get; }

    public Image Band { get; }

    public Label Rank { get; }

    /// <summary>A small card per hand card: lit when the line holds it, faint when it is thrown away.</summary>
    public Image[] Plates { get; }

    public Label[] Cards { get; }

    public Label Value { get; }

    /// <summary>Shown on the line of the cards the player holds now.</summary>
    public SceneObject Yours { get; }
}
