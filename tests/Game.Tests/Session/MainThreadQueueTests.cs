/*
 * Tests the queue that carries work from any thread to the one that pumps it: Post stores an
 * action, and RunPending runs the waiting ones in the order posted and returns how many ran.
 */
using Game.Session;

namespace Game.Tests.Session;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_only_when_pumped_and_in_order()
    {
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        var worker = new Thread(() =>
        {
            queue.Post(() => ran.Add(1));
            queue.Post(() => ran.Add(2));
        });
        worker.Start();
        // Joining guarantees both posts are done, so an empty list proves that posting does not
        // run them.
        worker.Join();

        Assert.Empty(ran);
        Assert.Equal(2, queue.RunPending());
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_pump()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("posted by first"));
        });

        queue.RunPending();
        // Work posted during a pump must not extend it, or an action that posts itself again would
        // keep the pump from ending.
        Assert.Equal(["first"], ran);

        queue.RunPending();
        Assert.Equal(["first", "posted by first"], ran);
    }

    [Fact]
    public void A_failing_action_reaches_the_pump_and_leaves_the_rest_for_the_next_pump()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => ran.Add("after"));

        Assert.Throws<InvalidOperationException>(() => queue.RunPending());
        Assert.Empty(ran);

        // The throwing action is used up, so this pump goes on with "after" instead of failing
        // again.
        queue.RunPending();
        Assert.Equal(["after"], ran);
    }
}
