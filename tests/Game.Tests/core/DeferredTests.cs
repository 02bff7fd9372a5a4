/*
 * Pins down the contract of Deferred: it keeps listeners while pending, runs them in registration
 * order on the first Resolve, and calls later ones at once with the stored value. The tests record
 * calls in a list or counter and compare the exact sequence. Exceptions take two paths, to the log
 * when Resolve runs the listener and to the caller when Completes does.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class DeferredTests : GameTest
{
    [Fact]
    public void ANewPromiseIsPendingAndKeepsItsListenersUntilResolved()
    {
        var promise = new Deferred<int>();
        var calls = 0;
        // Completes returns the same promise, which is what lets registrations be chained.
        Assert.Same(promise, promise.Completes(_ => calls++));
        Assert.Equal(DeferredState.PENDING, promise.State);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ListenersRegisteredWhilePendingRunOnceEachInOrderAndLaterOnesRunAtOnce()
    {
        var promise = new Deferred<string>();
        var seen = new List<string>();
        promise.Completes(v => seen.Add("1:" + v)).Completes(v => seen.Add("2:" + v)).Completes(v => seen.Add("3:" + v));

        promise.Resolve("x");
        Assert.Equal(DeferredState.RESOLVED, promise.State);
        Assert.Equal(["1:x", "2:x", "3:x"], seen);

        promise.Completes(v => seen.Add("late:" + v));
        Assert.Equal(["1:x", "2:x", "3:x", "late:x"], seen);
    }

    [Fact]
    public void ASecondResolveKeepsTheFirstValueAndRunsNoListenerAgain()
    {
        var promise = new Deferred<int>();
        var seen = new List<int>();
        promise.Completes(seen.Add);
        promise.Resolve(1);
        promise.Resolve(2);
        promise.Completes(seen.Add);
        // The first 1 comes from Resolve(1) and the second from the late Completes; Resolve(2)
        // neither calls the listener nor replaces the value.
        Assert.Equal([1, 1], seen);
    }

    [Fact]
    public void AFailingListenerIsLoggedOnceAndTheOthersStillRun()
    {
        // The capture has to be open before Resolve, because the listener's exception ends up in
        // the log and does not leave Resolve.
        using var log = Log.Capture();
        var promise = new Deferred<int>();
        var seen = new List<string>();
        promise.Completes(_ => seen.Add("first"))
            .Completes(_ => throw new InvalidOperationException("listener broke"))
            .Completes(_ => seen.Add("third"));

        promise.Resolve(7);

        Assert.Equal(["first", "third"], seen);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("An error occurred:System.InvalidOperationException: listener broke", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ACallbackRunAtOnceOnAResolvedPromiseFailsIntoTheCaller()
    {
        var promise = new Deferred<int>();
        promise.Resolve(1);
        Assert.Throws<InvalidOperationException>(() => { promise.Completes(_ => throw new InvalidOperationException()); });
    }

    [Fact]
    public void AListenerThatRegistersDuringResolveSeesItsCallbackRunBeforeTheNextListener()
    {
        var promise = new Deferred<int>();
        var order = new List<string>();
        promise.Completes(_ =>
        {
            order.Add("first");
            // The promise already counts as resolved while its listeners run, so this callback
            // runs on the spot, inside the first listener. The Resolve(99) after it changes
            // nothing, and the second listener still gets 5.
            promise.Completes(_ => order.Add("nested"));
            promise.Resolve(99);
        });
        promise.Completes(v => order.Add("second:" + v));

        promise.Resolve(5);

        Assert.Equal(["first", "nested", "second:5"], order);
    }

    [Fact]
    public void ResolvingWithAnEmptyValueIsANormalResolution()
    {
        var promise = new Deferred<string?>();
        var calls = 0;
        // Starting from "unset" tells a listener called with null from one that was never called.
        string? received = "unset";
        promise.Completes(v => { calls++; received = v; });
        promise.Resolve(null);
        Assert.Equal(DeferredState.RESOLVED, promise.State);
        Assert.Equal(1, calls);
        Assert.Null(received);
    }
}
