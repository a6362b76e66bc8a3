/*
 * Checks when a counter raises its three events: number changed, text changed and target reached.
 * A helper makes a fresh runtime, creates the counter and records the events in fields, which
 * start empty because the test framework builds a new instance per case.
 */
using Engine;
using Foundation.Framework;

namespace Game.Tests.Framework;

public sealed class CounterTests
{
    private readonly List<int> _numbers = [];
    private readonly List<string> _texts = [];
    private int _reached;

    private Counter Counter(int target = 0)
    {
        EngineRuntime.Reset();
        Counter counter = new SceneObject("Counter").AddComponent<Counter>();
        // The target is set before the listeners are attached, so nothing this assignment might
        // raise is recorded.
        counter.TargetValue = target;
        counter.OnIntValueChanged.AddListener(_numbers.Add);
        counter.OnStringValueChanged.AddListener(_texts.Add);
        counter.OnTargetReached.AddListener(() => _reached++);
        return counter;
    }

    [Fact]
    public void SettingTheSameValueTwiceReportsOneChangeButReachesTheTargetTwice()
    {
        Counter counter = Counter(target: 5);

        // The second assignment changes nothing, so no value event follows, but the target is
        // compared on each assignment and is reached again.
        counter.Value = 5;
        counter.Value = 5;

        Assert.Equal([5], _numbers);
        Assert.Equal(["5"], _texts);
        Assert.Equal(2, _reached);
    }

    [Fact]
    public void ResetWithTheDefaultTargetReachesIt()
    {
        Counter counter = Counter();

        // Reset assigns 0 to a counter already at 0. That is no change, but it equals the default
        // target of 0.
        counter.Reset();

        Assert.Equal(1, _reached);
        Assert.Empty(_numbers);
    }

    [Fact]
    public void DecrementBelowZeroReportsAMinusSign()
    {
        Counter counter = Counter(target: 3);

        counter.DecrementValue();

        Assert.Equal(-1, counter.Value);
        Assert.Equal(["-1"], _texts);
        Assert.Equal(0, _reached);
    }

    [Fact]
    public void StepsMoveTheValueAndReachTheTargetOnTheWay()
    {
        Counter counter = Counter(target: 2);

        counter.IncrementValue();
        counter.IncrementValue();
        counter.OffsetValue(10);
        // The path is 1, 2, 12, 2. It meets the target of 2 on the way up and again on the way
        // back.
        counter.OffsetValue(-10);

        Assert.Equal([1, 2, 12, 2], _numbers);
        Assert.Equal(["1", "2", "12", "2"], _texts);
        Assert.Equal(2, _reached);
    }
}
