/*
 * Checks when and where MainThreadQueue runs posted work. A job posted between two pumps is passed
 * over by the next Pump and runs in the one after, whichever thread posted it.
 */
using Game.Platform;

namespace Game.Tests.Platform;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_in_a_frame_runs_at_the_end_of_the_next_and_work_it_posts_a_frame_later_again()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Pump();
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("second"));
        });

        // "first" was posted after the opening Pump, so this one only lets it through to the next.
        // "second" is posted while "first" runs and needs two more pumps in the same way.
        queue.Pump();
        Assert.Empty(ran);
        Assert.True(queue.HasWork);
        queue.Pump();
        Assert.Equal(["first"], ran);
        queue.Pump();
        Assert.Equal(["first"], ran);
        queue.Pump();
        Assert.Equal(["first", "second"], ran);
        Assert.False(queue.HasWork);
    }

    [Fact]
    public void Work_posted_from_other_threads_all_runs_on_the_pumping_thread()
    {
        var queue = new MainThreadQueue();
        var pumping = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var posters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // ranOn is a plain List without a lock: the posters only queue the Add, and the
            // pumping thread is expected to carry it out.
            for (var i = 0; i < 250; i++) queue.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToList();
        posters.ForEach(t => t.Start());
        while (posters.Any(t => t.IsAlive)) queue.Pump();
        posters.ForEach(t => t.Join());
        // A job posted just before the loop ended still needs two pumps to run.
        queue.Pump();
        queue.Pump();

        Assert.Equal(1000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(pumping, id));
        Assert.False(queue.HasWork);
    }
}
