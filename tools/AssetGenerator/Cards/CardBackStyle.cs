namespace AssetGenerator.Cards;

/// <summary>The pattern family of a card back.</summary>
internal enum CardBackStyle
{
    Lattice,
    Guilloche,
    Neon,
}
