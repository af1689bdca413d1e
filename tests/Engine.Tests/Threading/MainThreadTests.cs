/*
 * Checks that actions given to MainThread.Post from any thread are queued and run by Runtime.Step
 * on the thread that created the runtime. Tests post first, then step and look at what ran.
 */
namespace Engine.Tests.Threading;

public class MainThreadTests
{
    [Fact]
    public void Actions_posted_from_other_threads_run_on_the_main_thread_in_the_next_frame_in_posting_order()
    {
        var rt = new Runtime();
        int mainThread = Environment.CurrentManagedThreadId;
        const int threads = 8, perThread = 500;
        // A plain list without a lock is enough, because the actions that fill it should all run
        // on the main thread.
        var ran = new List<(int Thread, int Index, int RanOn)>();
        // Holds the eight threads until all are ready, so that their posts really compete.
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all the lambdas, so each needs its own copy to
                // record the right index.
                int index = i;
                MainThread.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(ran); // nothing runs on the posting threads
        rt.Step(1 / 60f);

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // Order is checked within each posting thread only; how the threads interleave is left
        // open.
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => r.Index));
    }

    [Fact]
    public void Posts_from_a_worker_while_frames_run_all_arrive()
    {
        var rt = new Runtime();
        int count = 0;
        var worker = new Thread(() => { for (int i = 0; i < 10_000; i++) MainThread.Post(() => count++); });
        worker.Start();
        while (worker.IsAlive) rt.Step(1 / 60f);
        // Picks up posts that arrived after the last drain in the loop but before the worker
        // ended.
        rt.Step(1 / 60f);
        Assert.Equal(10_000, count);
    }

    [Fact]
    public void An_action_posted_while_draining_waits_for_the_next_frame()
    {
        var rt = new Runtime();
        var frames = new List<long>();
        // Posts itself again from inside the drain. If a drain ran until the queue was empty, all
        // three runs would fall in frame 1.
        void Again() { frames.Add(Time.frameCount); if (frames.Count < 3) MainThread.Post(Again); }
        MainThread.Post(Again);
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run()
    {
        var rt = new Runtime();
        using var log = new LogCapture();
        var ran = new List<int>();
        MainThread.Post(() => ran.Add(1));
        MainThread.Post(() => throw new InvalidOperationException("posted boom"));
        MainThread.Post(() => ran.Add(3));
        rt.Step(1 / 60f);
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("posted boom"));
    }

    [Fact]
    public void Is_main_thread_tells_threads_apart()
    {
        _ = new Runtime();
        // Starts as null, so the check below also fails if the worker never set it.
        bool? onWorker = null;
        var t = new Thread(() => onWorker = MainThread.IsMainThread);
        t.Start();
        t.Join();
        Assert.True(MainThread.IsMainThread);
        Assert.False(onWorker);
    }
}
