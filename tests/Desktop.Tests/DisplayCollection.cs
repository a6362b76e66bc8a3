namespace Desktop.Tests;

/// <summary>
/// The tests that start X servers of their own run one after another: servers started at the same moment
/// race for a display number, and the loser's game finds no display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Virtual displays";
}
