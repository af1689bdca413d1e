/*
 * Checks the contract of Promise and Promise<T> by building a chain first and settling its head
 * afterwards, or by starting from an already settled promise. Most tests write into a log or a
 * local from the handlers and then compare it, so both the order of calls and the handlers that
 * were skipped are visible. Handlers run inside the call that settles the promise, which is why
 * asserts can follow Resolve or Reject directly. The last test adds a Runtime and a worker thread
 * to show a result being carried back through MainThread.Post.
 */
namespace Engine.Tests.Threading;

public class PromiseTests
{
    [Fact]
    public void Then_runs_in_order_when_resolved_later()
    {
        var log = new List<string>();
        var p = new Promise();
        p.Then(() => log.Add("a")).Then(() => log.Add("b")).Done(() => log.Add("done"));
        // Attaching handlers to a pending promise must run none of them. The Resolve below then
        // runs all three before it returns, since no frame is stepped in between.
        Assert.Empty(log);
        p.Resolve();
        Assert.Equal(new[] { "a", "b", "done" }, log);
    }

    [Fact]
    public void Handlers_attached_after_resolving_run_at_once()
    {
        var p = Promise<int>.Resolved(4);
        int seen = 0;
        p.Then(v => { seen = v; });
        Assert.Equal(4, seen);
    }

    [Fact]
    public void A_rejection_skips_thens_and_reaches_the_next_catch()
    {
        var log = new List<string>();
        var p = new Promise();
        var error = new InvalidOperationException("load failed");
        Exception? caught = null;
        // The rejection has to cross a plain Then, one that returns a Promise and one that returns
        // a Promise<int>, so each kind of link must forward the error. Catch ends the rejection,
        // and the Then behind it runs as after a normal resolution.
        p.Then(() => log.Add("skipped 1"))
         .Then(() => Promise.Resolved())
         .Then(() => Promise<int>.Resolved(1))
         .Then(v => log.Add("skipped 2"))
         .Catch(e => caught = e)
         .Then(() => log.Add("after catch"));
        p.Reject(error);
        Assert.Same(error, caught);
        Assert.Equal(new[] { "after catch" }, log);
    }

    [Fact]
    public void A_throwing_handler_rejects_the_chain_from_there()
    {
        var log = new List<string>();
        var p = new Promise<int>();
        string? caught = null;
        // The exception leaves the handler but not Resolve: it becomes the rejection of the
        // promise that Then returned. With 7, "first 7" is logged before the throw, the next Then
        // is skipped and Catch receives "bad 7".
        p.Then(v => { log.Add("first " + v); throw new FormatException("bad " + v); })
         .Then(() => log.Add("skipped"))
         .Catch(e => caught = e.Message);
        p.Resolve(7);
        Assert.Equal(new[] { "first 7" }, log);
        Assert.Equal("bad 7", caught);
    }

    [Fact]
    public void Chained_promises_wait_for_each_other()
    {
        var first = new Promise<string>();
        var second = new Promise<int>();
        var log = new List<string>();
        // Returning a promise makes the rest of the chain wait for it. Resolving first therefore
        // logs just "got level"; resolving second with 21 lets Transform double it to 42 for Done.
        first.Then(s => { log.Add("got " + s); return second; })
             .Transform(n => n * 2)
             .Done(n => log.Add("doubled " + n));
        first.Resolve("level");
        Assert.Equal(new[] { "got level" }, log);
        second.Resolve(21);
        Assert.Equal(new[] { "got level", "doubled 42" }, log);
    }

    [Fact]
    public void A_rejected_inner_promise_rejects_the_chain()
    {
        var inner = new Promise();
        Exception? caught = null;
        // The outer promise is already resolved, so the handler runs at once and hands back the
        // pending inner promise. From then on the chain takes its outcome from inner.
        Promise.Resolved().Then(() => inner).Catch(e => caught = e);
        inner.Reject(new TimeoutException("slow"));
        Assert.IsType<TimeoutException>(caught);
    }

    [Fact]
    public void Then_with_a_rejection_handler_handles_it()
    {
        var log = new List<string>();
        // With two handlers just the one matching the outcome runs. A handled rejection leaves the
        // chain resolved, hence "next".
        Promise.Rejected(new Exception("x")).Then(() => log.Add("ok"), e => log.Add("handled " + e.Message)).Then(() => log.Add("next"));
        Assert.Equal(new[] { "handled x", "next" }, log);
    }

    [Fact]
    public void Catch_can_recover_a_value()
    {
        int result = 0;
        // A Catch whose handler returns a value supplies it as the result of the following
        // promise, so Done sees 99 as if it had been resolved normally.
        Promise<int>.Rejected(new Exception()).Catch(_ => 99).Done(v => result = v);
        Assert.Equal(99, result);
    }

    [Fact]
    public void Catch_lets_a_resolution_through()
    {
        bool caught = false, after = false;
        Promise.Resolved().Catch(_ => caught = true).Then(() => after = true);
        Assert.False(caught);
        Assert.True(after);
    }

    [Fact]
    public void Finally_runs_either_way_and_passes_the_outcome_on()
    {
        var log = new List<string>();
        // Finally takes no outcome and changes none: the resolved chain goes on to Then and the
        // rejected one still reaches Catch with its error.
        Promise.Resolved().Finally(() => log.Add("f1")).Then(() => log.Add("resolved"));
        Promise.Rejected(new Exception("e")).Finally(() => log.Add("f2")).Catch(e => log.Add("rejected " + e.Message));
        Assert.Equal(new[] { "f1", "resolved", "f2", "rejected e" }, log);
    }

    [Fact]
    public void Done_logs_a_rejection_nobody_handled()
    {
        // The capture must be open before the chains are built, because these promises are already
        // rejected and Done reports during the call.
        using var log = new LogCapture();
        Promise.Rejected(new InvalidDataException("lost")).Then(() => { }).Done();
        Promise<int>.Rejected(new InvalidDataException("lost too")).Done(_ => { });
        // Catch has consumed this rejection, so Done has nothing to report and the count stays at
        // two.
        Promise.Rejected(new InvalidDataException("handled")).Catch(_ => { }).Done();
        var errors = log.Of(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("lost", errors[0]);
        Assert.Contains("lost too", errors[1]);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_promise_settles_only_once(bool firstResolve, bool secondResolve)
    {
        var p = new Promise();
        if (firstResolve) p.Resolve(); else p.Reject(new Exception());
        // A second settlement throws whichever way it goes, and the message names the state the
        // promise already has. The first outcome stays in place.
        var e = Assert.Throws<InvalidOperationException>(() => { if (secondResolve) p.Resolve(); else p.Reject(new Exception()); });
        Assert.Contains(firstResolve ? "resolved" : "rejected", e.Message);
        Assert.Equal(firstResolve ? PromiseState.Resolved : PromiseState.Rejected, p.State);
    }

    [Fact]
    public void Value_is_only_there_once_resolved()
    {
        var p = new Promise<string>();
        Assert.Throws<InvalidOperationException>(() => p.Value);
        p.Resolve("v");
        Assert.Equal("v", p.Value);
    }

    [Fact]
    public void All_waits_for_every_promise_and_fails_on_the_first_rejection()
    {
        var a = new Promise();
        var b = new Promise();
        var all = Promise.All(a, b);
        // One of two is not enough: the combined promise stays pending until b resolves as well.
        a.Resolve();
        Assert.True(all.IsPending);
        b.Resolve();
        Assert.Equal(PromiseState.Resolved, all.State);

        var c = new Promise();
        var d = new Promise();
        var failing = Promise.All(c, d);
        d.Reject(new Exception("d"));
        // The combined promise was already rejected by d. A late resolution of c must neither
        // throw nor replace that error.
        c.Resolve();
        Assert.Equal("d", failing.Error!.Message);
        // With no promises there is nothing to wait for, so All() is resolved from the start.
        Assert.Equal(PromiseState.Resolved, Promise.All().State);
    }

    [Fact]
    public void Resolving_on_a_worker_and_posting_back_completes_on_the_main_thread()
    {
        var rt = new Runtime();
        int main = Environment.CurrentManagedThreadId;
        var p = new Promise<int>();
        int ranOn = -1, value = 0;
        p.Then(v => { value = v; ranOn = Environment.CurrentManagedThreadId; });
        // The worker does not settle the promise itself, it queues the call. Join guarantees that
        // the post has been made before the pending check, and Step then runs it on the thread
        // that calls Step, where the handler runs too.
        var worker = new Thread(() => MainThread.Post(() => p.Resolve(5)));
        worker.Start();
        worker.Join();
        Assert.True(p.IsPending);
        rt.Step(1 / 60f);
        Assert.Equal(5, value);
        Assert.Equal(main, ranOn);
    }
}
