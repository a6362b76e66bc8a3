using Game.Stats;

namespace Game.Tests.Stats;

/// <summary>Runs without a win of two stretches played one after the other.</summary>
public sealed class RunStateTests
{
    [Theory]
    // Hands, head, tail, longest of each; then of both.
    [InlineData(5, 1, 2, 2, 4, 3, 0, 3, 9, 1, 0, 5)]
    [InlineData(3, 3, 3, 3, 4, 1, 2, 2, 7, 4, 2, 4)]
    [InlineData(4, 0, 1, 2, 2, 2, 2, 2, 6, 0, 3, 3)]
    [InlineData(2, 2, 2, 2, 3, 3, 3, 3, 5, 5, 5, 5)]
    [InlineData(0, 0, 0, 0, 3, 1, 1, 1, 3, 1, 1, 1)]
    [InlineData(3, 1, 1, 1, 0, 0, 0, 0, 3, 1, 1, 1)]
    public void TwoStretchesCombineAtTheirJoint(long h1, long head1, long tail1, long longest1, long h2, long head2, long tail2, long longest2, long h, long head, long tail, long longest)
        => Assert.Equal(new RunState(h, head, tail, longest), new RunState(h1, head1, tail1, longest1).Then(new RunState(h2, head2, tail2, longest2)));
}
