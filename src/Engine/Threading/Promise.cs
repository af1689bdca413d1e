/*
 * Each chaining method makes a new promise, registers a closure through WhenSettled and returns
 * the new promise at once; the closure later settles it from the outcome of the source. Settle is
 * the one place where state changes: it records the outcome under the lock, detaches the handler
 * list and runs the handlers after releasing the lock, and these settle the next promises in turn.
 * Promise and Promise<T> repeat the same machinery, the latter carrying a value, and PromiseSteps
 * holds the run-and-forward steps they share. A chain should end in Done or a handler, since a
 * rejection is otherwise only stored in the last promise.
 */
namespace Engine;

/// <summary>
/// Pending is the zero value, so a new promise starts in it without any assignment.
/// </summary>
public enum PromiseState { Pending, Resolved, Rejected }

/// <summary>
/// A result that arrives later: resolved once or rejected once with an exception. Handlers attached with
/// <c>Then</c> run when it settles (at once if it already has); a rejection skips every <c>Then</c> until a
/// <c>Catch</c> handles it; an exception thrown by a handler rejects the promise that handler returned.
/// Handlers run on the thread that settles the promise: settle on the main thread (post there first).
/// </summary>
public sealed class Promise
{
    /// <summary>
    /// Guards the change of state together with the handler list. All also takes the gate of its
    /// result promise to protect its countdown.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Null until a handler is attached while pending, and null again after settling, so a settled
    /// promise no longer keeps its handlers' closures alive.
    /// </summary>
    private List<Action>? _handlers;

    public PromiseState State { get; private set; }
    public Exception? Error { get; private set; }
    public bool IsPending => State == PromiseState.Pending;

    public static Promise Resolved() { var p = new Promise(); p.Resolve(); return p; }
    public static Promise Rejected(Exception error) { var p = new Promise(); p.Reject(error); return p; }

    public void Resolve() => Settle(PromiseState.Resolved, null);

    /// <summary>
    /// A null error throws before Settle is entered, so the promise stays pending. Code that sees
    /// Rejected can therefore rely on Error being set.
    /// </summary>
    public void Reject(Exception error) => Settle(PromiseState.Rejected, error ?? throw new ArgumentNullException(nameof(error)));

    private void Settle(PromiseState state, Exception? error)
    {
        List<Action>? handlers;
        lock (_gate)
        {
            // Settling twice is an error of the caller, not a no-op. Code where several parties
            // may race to settle goes through TrySettle instead.
            if (State != PromiseState.Pending)
                throw new InvalidOperationException($"The promise was already {State.ToString().ToLowerInvariant()}; it cannot be {state.ToString().ToLowerInvariant()} again.");
            State = state;
            Error = error;
            // Taking the list in the same lock that changes the state means each handler is either
            // in this list or sees the settled state in WhenSettled; none is lost or run twice.
            handlers = _handlers;
            _handlers = null;
        }
        // Runs in the order of attachment and outside the lock, so a handler may attach to this
        // promise again or settle others. One attached from inside a handler runs at once, ahead
        // of those still left in this list.
        if (handlers != null) foreach (var h in handlers) h();
    }

    /// <summary>Runs <paramref name="handler"/> once the promise is settled (at once when it is).</summary>
    internal void WhenSettled(Action handler)
    {
        lock (_gate)
        {
            // The check and the add share one lock with Settle; otherwise the promise could settle
            // between them and the handler would wait in a list nobody runs.
            if (State == PromiseState.Pending) { (_handlers ??= new List<Action>(1)).Add(handler); return; }
        }
        handler();
    }

    public Promise Then(Action onResolved) => Then(onResolved, null);

    /// <summary>On resolve runs <paramref name="onResolved"/>; on reject runs <paramref name="onRejected"/> (which handles
    /// the rejection) or passes it on.</summary>
    public Promise Then(Action onResolved, Action<Exception>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        WhenSettled(() =>
        {
            // State and Error are read without the lock because a settled promise never changes
            // again. If onResolved throws, next is rejected; onRejected of this same call doesn't
            // see that exception.
            if (State == PromiseState.Resolved) PromiseSteps.Run(next, onResolved);
            else if (onRejected != null) PromiseSteps.Run(next, () => onRejected(Error!));
            else next.Reject(Error!);
        });
        return next;
    }

    /// <summary>Chains another asynchronous step: the returned promise settles as the one <paramref name="next"/> returns.</summary>
    public Promise Then(Func<Promise> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise();
        WhenSettled(() =>
        {
            // A rejection passes straight to the result and the next step is never started.
            if (State == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise inner;
            // The null check sits inside the try, so a step that returns null rejects the result
            // just as one that throws does.
            try { inner = next() ?? throw new InvalidOperationException("A promise step returned null instead of a promise."); }
            catch (Exception e) { result.Reject(e); return; }
            // The result stays pending until the inner promise settles. If the inner one is
            // already settled, Forward runs at once.
            inner.WhenSettled(() => PromiseSteps.Forward(inner, result));
        });
        return result;
    }

    /// <summary>Chains a step that produces a value.</summary>
    public Promise<T> Then<T>(Func<Promise<T>> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise<T>();
        WhenSettled(() =>
        {
            if (State == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise<T> inner;
            try { inner = next() ?? throw new InvalidOperationException("A promise step returned null instead of a promise."); }
            catch (Exception e) { result.Reject(e); return; }
            inner.WhenSettled(() => PromiseSteps.Forward(inner, result));
        });
        return result;
    }

    /// <summary>Handles a rejection; the returned promise resolves after the handler ran (or when this one resolved).</summary>
    public Promise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var next = new Promise();
        WhenSettled(() =>
        {
            // With nothing to handle, the handler is skipped and success passes on. After a
            // rejection, next resolves once the handler returns, or is rejected with whatever the
            // handler throws.
            if (State == PromiseState.Resolved) next.Resolve();
            else PromiseSteps.Run(next, () => onRejected(Error!));
        });
        return next;
    }

    /// <summary>Runs <paramref name="action"/> however the promise settles, and passes the outcome on.</summary>
    public Promise Finally(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Promise();
        WhenSettled(() =>
        {
            // An exception from the action replaces the earlier outcome, even when this promise
            // was itself rejected.
            try { action(); }
            catch (Exception e) { next.Reject(e); return; }
            PromiseSteps.Forward(this, next);
        });
        return next;
    }

    /// <summary>Ends a chain: runs <paramref name="onResolved"/>, and logs a rejection nobody handled.</summary>
    public void Done(Action onResolved) => Then(onResolved).Done();

    /// <summary>Ends a chain, logging a rejection nobody handled.</summary>
    public void Done() => WhenSettled(() =>
    {
        // Done returns no promise, so nothing can be chained after it and logging is the last
        // chance to report the error.
        if (State == PromiseState.Rejected) Debug.LogError($"Unhandled promise rejection: {Error}");
    });

    /// <summary>Resolves when every promise resolved; rejects with the first rejection.</summary>
    public static Promise All(params Promise[] promises)
    {
        var result = new Promise();
        int left = promises.Length;
        // With no promises there is no handler to bring the count to zero, so the result has to be
        // resolved here.
        if (left == 0) { result.Resolve(); return result; }
        foreach (var p in promises)
        {
            p.WhenSettled(() =>
            {
                // The promises may settle on different threads, so the countdown needs a lock; the
                // gate of the result serves for it.
                lock (result._gate)
                {
                    if (result.State != PromiseState.Pending) return;
                    // Only resolutions count down. With three promises, left goes 2, 1, 0 and just
                    // the last one falls through to resolve; a rejection skips the count and goes
                    // on directly.
                    if (p.State == PromiseState.Resolved && --left > 0) return;
                }
                // Settling happens after the lock is released, so handlers of the result don't run
                // under its gate. Two rejections can both get this far, hence the Try variants:
                // the first wins and the other is dropped.
                if (p.State == PromiseState.Rejected) PromiseSteps.TryReject(result, p.Error!);
                else PromiseSteps.TryResolve(result);
            });
        }
        return result;
    }

    /// <summary>
    /// Returns false where Settle would throw for an already settled promise. The lock is released
    /// between the check and Settle, so another thread can settle in between; the catch turns that
    /// case into false as well.
    /// </summary>
    internal bool TrySettle(PromiseState state, Exception? error)
    {
        lock (_gate) if (State != PromiseState.Pending) return false;
        try { Settle(state, error); return true; }
        catch (InvalidOperationException) { return false; }
    }
}

/// <summary>A promise of a value of type <typeparamref name="T"/>.</summary>
public sealed class Promise<T>
{
    private readonly object _gate = new();
    private List<Action>? _handlers;
    /// <summary>
    /// Holds the default of T until resolved, and after a rejection too. The public Value throws in
    /// those states, while code here reads the field only after checking for a rejection.
    /// </summary>
    private T _value = default!;

    public PromiseState State { get; private set; }
    public Exception? Error { get; private set; }
    public bool IsPending => State == PromiseState.Pending;

    /// <summary>The value once resolved.</summary>
    public T Value => State == PromiseState.Resolved ? _value : throw new InvalidOperationException($"The promise is {State.ToString().ToLowerInvariant()}, it has no value.");

    public static Promise<T> Resolved(T value) { var p = new Promise<T>(); p.Resolve(value); return p; }
    public static Promise<T> Rejected(Exception error) { var p = new Promise<T>(); p.Reject(error); return p; }

    public void Resolve(T value) => Settle(PromiseState.Resolved, value, null);

    public void Reject(Exception error) => Settle(PromiseState.Rejected, default!, error ?? throw new ArgumentNullException(nameof(error)));

    private void Settle(PromiseState state, T value, Exception? error)
    {
        List<Action>? handlers;
        lock (_gate)
        {
            if (State != PromiseState.Pending)
                throw new InvalidOperationException($"The promise was already {State.ToString().ToLowerInvariant()}; it cannot be {state.ToString().ToLowerInvariant()} again.");
            _value = value;
            Error = error;
            State = state;
            handlers = _handlers;
            _handlers = null;
        }
        if (handlers != null) foreach (var h in handlers) h();
    }

    /// <summary>
    /// Same contract as in Promise: queued while pending, otherwise run at once on the calling
    /// thread and outside the lock.
    /// </summary>
    internal void WhenSettled(Action handler)
    {
        lock (_gate)
        {
            if (State == PromiseState.Pending) { (_handlers ??= new List<Action>(1)).Add(handler); return; }
        }
        handler();
    }

    public Promise Then(Action<T> onResolved) => Then(onResolved, null);

    /// <summary>
    /// The result is a plain Promise, so the value ends here; use Transform or a step returning a
    /// promise to carry one further.
    /// </summary>
    public Promise Then(Action<T> onResolved, Action<Exception>? onRejected)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise();
        WhenSettled(() =>
        {
            if (State == PromiseState.Resolved) PromiseSteps.Run(next, () => onResolved(_value));
            else if (onRejected != null) PromiseSteps.Run(next, () => onRejected(Error!));
            else next.Reject(Error!);
        });
        return next;
    }

    /// <summary>
    /// The step receives the value, but only its completion or failure is passed on.
    /// </summary>
    public Promise Then(Func<T, Promise> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise();
        WhenSettled(() =>
        {
            if (State == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise inner;
            try { inner = next(_value) ?? throw new InvalidOperationException("A promise step returned null instead of a promise."); }
            catch (Exception e) { result.Reject(e); return; }
            inner.WhenSettled(() => PromiseSteps.Forward(inner, result));
        });
        return result;
    }

    /// <summary>
    /// Flattens the inner promise: the result takes its value or error, so callers don't get a
    /// promise inside a promise.
    /// </summary>
    public Promise<TOut> Then<TOut>(Func<T, Promise<TOut>> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var result = new Promise<TOut>();
        WhenSettled(() =>
        {
            if (State == PromiseState.Rejected) { result.Reject(Error!); return; }
            Promise<TOut> inner;
            try { inner = next(_value) ?? throw new InvalidOperationException("A promise step returned null instead of a promise."); }
            catch (Exception e) { result.Reject(e); return; }
            inner.WhenSettled(() => PromiseSteps.Forward(inner, result));
        });
        return result;
    }

    /// <summary>Maps the value synchronously.</summary>
    public Promise<TOut> Transform<TOut>(Func<T, TOut> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var result = new Promise<TOut>();
        WhenSettled(() =>
        {
            if (State == PromiseState.Rejected) { result.Reject(Error!); return; }
            TOut mapped;
            try { mapped = map(_value); }
            catch (Exception e) { result.Reject(e); return; }
            // Kept outside the try, so an exception raised while the result's own handlers run
            // isn't mistaken for a failure of map, which would settle the result a second time.
            result.Resolve(mapped);
        });
        return result;
    }

    /// <summary>Handles a rejection; the returned promise resolves after the handler ran (or when this one resolved).</summary>
    public Promise Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var next = new Promise();
        WhenSettled(() =>
        {
            if (State == PromiseState.Resolved) next.Resolve();
            else PromiseSteps.Run(next, () => onRejected(Error!));
        });
        return next;
    }

    /// <summary>Recovers from a rejection with a replacement value.</summary>
    public Promise<T> Catch(Func<Exception, T> recover)
    {
        ArgumentNullException.ThrowIfNull(recover);
        var next = new Promise<T>();
        WhenSettled(() =>
        {
            // The original value passes through untouched and recover isn't called.
            if (State == PromiseState.Resolved) { next.Resolve(_value); return; }
            T replacement;
            try { replacement = recover(Error!); }
            catch (Exception e) { next.Reject(e); return; }
            next.Resolve(replacement);
        });
        return next;
    }

    public void Done(Action<T> onResolved) => Then(onResolved).Done();

    public void Done() => WhenSettled(() =>
    {
        if (State == PromiseState.Rejected) Debug.LogError($"Unhandled promise rejection: {Error}");
    });
}

internal static class PromiseSteps
{
    /// <summary>
    /// Resolve stays outside the try: if it threw from a later handler inside it, the catch would
    /// try to reject a promise already resolved.
    /// </summary>
    public static void Run(Promise next, Action step)
    {
        try { step(); }
        catch (Exception e) { next.Reject(e); return; }
        next.Resolve();
    }

    /// <summary>
    /// The source must be settled. A pending one would take the reject branch with a null error and
    /// throw, so callers invoke this from a WhenSettled handler.
    /// </summary>
    public static void Forward(Promise from, Promise to)
    {
        if (from.State == PromiseState.Resolved) to.Resolve();
        else to.Reject(from.Error!);
    }

    public static void Forward<T>(Promise<T> from, Promise<T> to)
    {
        if (from.State == PromiseState.Resolved) to.Resolve(from.Value);
        else to.Reject(from.Error!);
    }

    public static void TryResolve(Promise p) => p.TrySettle(PromiseState.Resolved, null);
    public static void TryReject(Promise p, Exception e) => p.TrySettle(PromiseState.Rejected, e);
}
