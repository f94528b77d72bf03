/*
 * Pins the rules of the two event dispatchers: handlers run in the order they were added, within
 * the Dispatch call, and a handler may change the list while it is being walked. Most cases use
 * Recorder, whose handlers write their letter into Calls, so a dispatch reads as a string such as
 * "ABC". Its OnB hook lets handler B add, remove or throw in the middle of a walk. Later tests
 * cover use from several threads and the socket variant with its byte-array payload.
 */
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class CommonEventTests
{
    private const ushort Key = 2001;

    /// <summary>Three named handlers on one key that record their calls and can act on the dispatcher.</summary>
    public sealed class Recorder : IDisposable
    {
        public readonly CommonEvent Events = new();
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnB;

        public void Dispose() => Events.Dispose();

        public void A(object? payload) => Calls.Add("A");
        /// <summary>
        /// Records the call before running the hook, so Calls still shows B when the hook throws.
        /// </summary>
        public void B(object? payload) { Calls.Add("B"); OnB?.Invoke(this); }
        public void C(object? payload) => Calls.Add("C");
        public void D(object? payload) => Calls.Add("D");

        /// <summary>
        /// Registers A, B and C in that order; D stays out so that a test can add it during a
        /// dispatch.
        /// </summary>
        public Recorder AddAll()
        {
            Events.AddEventListener(Key, A);
            Events.AddEventListener(Key, B);
            Events.AddEventListener(Key, C);
            return this;
        }

        public string Dispatch()
        {
            // Clearing at the start, not the end, leaves the calls readable after a dispatch that
            // threw.
            Calls.Clear();
            Events.Dispatch(Key, "payload");
            return string.Concat(Calls);
        }
    }

    /// <summary>
    /// Each row holds a name, what B does, and the calls seen in the first and second dispatch.
    /// When B removes itself the walk ends and C is missed once, yet when B removes A, C is still
    /// reached. A walk by list index would miss C in both cases, so changing how handlers are
    /// stored can change these results. A handler added during the walk is called in that same
    /// walk.
    /// </summary>
    public static TheoryData<string, Action<Recorder>, string, string> WalkCases => new()
    {
        { "nothing", _ => { }, "ABC", "ABC" },
        { "B removes C", r => r.Events.RemoveEventListener(Key, r.C), "AB", "AB" },
        { "B removes itself", r => r.Events.RemoveEventListener(Key, r.B), "AB", "AC" },
        { "B removes A", r => r.Events.RemoveEventListener(Key, r.A), "ABC", "BC" },
        { "B adds D", r => r.Events.AddEventListener(Key, r.D), "ABCD", "ABCD" },
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void Dispatch_walks_the_live_list(string what, Action<Recorder> onB, string first, string second)
    {
        var r = new Recorder().AddAll();
        // The hook clears itself, so the second dispatch shows only the lasting effect on the
        // list.
        r.OnB = rec => { onB(rec); rec.OnB = null; }; // act in the first dispatch only

        Assert.True(first == r.Dispatch(), what);
        Assert.True(second == r.Dispatch(), what);
    }

    [Fact]
    public void Removing_a_new_delegate_of_the_same_owner_and_method_removes_the_registered_one()
    {
        var r = new Recorder();
        CommonEvent.OnActionHandler registered = r.A;
        r.Events.AddEventListener(Key, registered);
        // Converting r.A again creates a new delegate object, equal to the first because owner and
        // method match. Removal has to compare by equality; by reference, callers that write r.A
        // twice could never unsubscribe.
        CommonEvent.OnActionHandler fresh = r.A;
        Assert.NotSame(registered, fresh);
        Assert.Equal(registered, fresh);

        r.Events.RemoveEventListener(Key, new Recorder().A); // other owner: ignored
        Assert.True(r.Events.HasKey(Key));
        r.Events.RemoveEventListener(Key, fresh);
        Assert.False(r.Events.HasKey(Key));
    }

    /// <summary>
    /// The list keeps duplicates, and one removal takes out one entry: two adds give "AA", and
    /// after one removal "A".
    /// </summary>
    [Fact]
    public void Same_handler_twice_is_called_twice_and_removed_one_at_a_time()
    {
        var r = new Recorder();
        r.Events.AddEventListener(Key, r.A);
        r.Events.AddEventListener(Key, r.A);
        Assert.Equal("AA", r.Dispatch());
        r.Events.RemoveEventListener(Key, r.A);
        Assert.Equal("A", r.Dispatch());
    }

    /// <summary>
    /// HasKey and KeyCount must not report a key whose handlers are gone, removing from an unknown
    /// key does nothing, and the key can be used again afterwards.
    /// </summary>
    [Fact]
    public void Key_disappears_with_its_last_handler_and_comes_back_with_a_new_list()
    {
        var r = new Recorder();
        r.Events.AddEventListener(Key, r.A);
        r.Events.RemoveEventListener(Key, r.A);
        Assert.False(r.Events.HasKey(Key));
        Assert.Equal(0, r.Events.KeyCount);
        r.Events.RemoveEventListener(Key, r.A);   // unknown key: ignored
        r.Events.AddEventListener(Key, r.C);
        Assert.Equal("C", r.Dispatch());
    }

    [Fact]
    public void Payload_reaches_every_handler_and_nested_dispatch_completes_first()
    {
        var events = new CommonEvent();
        var seen = new List<string>();
        // The inner dispatch runs to its end inside this handler, so "nested" is recorded before
        // the second outer handler gets its turn.
        events.AddEventListener(1, p => { seen.Add("outer1:" + p); events.Dispatch(2, "inner"); });
        events.AddEventListener(1, p => seen.Add("outer2:" + p));
        events.AddEventListener(2, p => seen.Add("nested:" + p));

        events.Dispatch(1, "x");

        Assert.Equal(["outer1:x", "nested:inner", "outer2:x"], seen);
    }

    /// <summary>
    /// The exception is not caught by the dispatcher: C, which comes after B, is not called, and
    /// the caller sees the original exception type.
    /// </summary>
    [Fact]
    public void A_failing_handler_ends_the_dispatch_and_reaches_the_caller()
    {
        var r = new Recorder().AddAll();
        r.OnB = _ => throw new InvalidOperationException("B failed");
        Assert.Throws<InvalidOperationException>(() => r.Dispatch());
        Assert.Equal(["A", "B"], r.Calls);
    }

    [Fact]
    public void Two_listeners_of_an_ad_result_both_hear_it()
    {
        var r = new Recorder();
        r.Events.AddEventListener(3001, r.A);
        r.Events.AddEventListener(3001, r.C);
        r.Events.Dispatch(3001, "Rewarded");
        Assert.Equal(["A", "C"], r.Calls);
    }

    [Fact]
    public void Dispose_removes_every_key()
    {
        var r = new Recorder().AddAll();
        r.Events.AddEventListener(1, r.D);
        r.Events.Dispose();
        Assert.Equal(0, r.Events.KeyCount);
        // Dispatching after Dispose is allowed and simply finds no handlers.
        Assert.Equal("", r.Dispatch());
    }

    [Fact]
    public async Task Workers_dispatching_while_the_main_thread_adds_and_removes_other_keys_lose_nothing()
    {
        var events = new CommonEvent();
        int loaded = 0;
        var names = new System.Collections.Concurrent.ConcurrentBag<string>();
        // This handler runs on the worker threads at the same time, so it needs an atomic counter
        // and a concurrent collection.
        events.AddEventListener(1002, p => { Interlocked.Increment(ref loaded); names.Add((string)p!); });
        const int Workers = 4, PerWorker = 20_000;

        var tasks = Enumerable.Range(0, Workers).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < PerWorker; i++)
                events.Dispatch(1002, "table" + w);
        })).ToArray();
        // Its plain list is never touched by two threads, because the keys 3000 to 3049 are added
        // and removed but not dispatched.
        var handler = new Recorder();
        while (!tasks.All(t => t.IsCompleted))
        {
            for (ushort key = 3000; key < 3050; key++)
                events.AddEventListener(key, handler.A);
            for (ushort key = 3000; key < 3050; key++)
                events.RemoveEventListener(key, handler.A);
        }
        // IsCompleted is also true for a failed task, so this await is what brings a worker's
        // exception into the test.
        await Task.WhenAll(tasks);

        Assert.Equal(Workers * PerWorker, loaded);
        Assert.Equal(Workers * PerWorker, names.Count);
        Assert.Equal(1, events.KeyCount);
    }

    [Fact]
    public void Socket_dispatcher_follows_the_same_rules()
    {
        var events = new SocketEvent();
        var seen = new List<string>();
        // Declared before First because First captures it; the real handler is assigned before
        // anything is dispatched.
        SocketEvent.OnActionHandler second = null!;
        void First(byte[]? body) { seen.Add("1:" + body!.Length); events.RemoveEventListener(7, second); }
        second = body => seen.Add("2");
        events.AddEventListener(7, First);
        events.AddEventListener(7, second);

        // First removes the second handler before its turn, so "2" is never recorded. In the next
        // dispatch the same removal finds nothing and is ignored.
        events.Dispatch(7, new byte[3]);
        events.Dispatch(7, new byte[4]);

        Assert.Equal(["1:3", "1:4"], seen);
    }
}
