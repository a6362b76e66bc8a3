namespace Desktop.Tests;

/// <summary>
/// The tests that open real windows run one after another: each window draws with the processor, and the
/// input test's button holds count on frames that a machine busy with other windows would stretch.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Virtual displays";
}
