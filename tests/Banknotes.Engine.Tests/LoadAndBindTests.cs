/*
 * Checks `LoadAndBind`, which awaits a value, binds it to a behaviour and ends the binding with
 * the node. `Started` steps one frame so that `Follower.Start` begins the load, then `Answer`
 * completes `Source` from another thread and steps the host until `Loading` ends. The tests cover
 * an answer in time, one after destruction, a failed load and a fault while binding. In all four,
 * `Loading` itself completes successfully; the outcome shows in its result, in `Seen`, in
 * `Failures` or in the scene's errors.
 */
using Banknotes.Engine.Nodes;
using R3;

namespace Banknotes.Engine.Tests;

public class LoadAndBindTests
{
    /// <summary>Loads a value from the test's source when it starts and follows it while it lives.</summary>
    private sealed class Follower : Behaviour
    {
        /// <summary>
        /// Continuations run asynchronously, so completing the source does not run the waiting code
        /// inline on the answering thread.
        /// </summary>
        public readonly TaskCompletionSource<ReactiveProperty<int>> Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<int> Seen = new();
        public readonly List<string> Failures = new();
        public bool ThrowInBind;
        /// <summary>
        /// Null until Start has run, so a test must step a frame before it uses this; `Started`
        /// does so.
        /// </summary>
        public Task<IDisposable?> Loading = null!;

        /// <summary>
        /// The three arguments are the load, the binding that returns the subscription to end with
        /// the node, and the callback for a failed load.
        /// </summary>
        protected override void Start() => Loading = LoadAndBind(() => Source.Task, data =>
        {
            if (ThrowInBind) throw new InvalidOperationException("bind broke");
            return data.Subscribe(Seen.Add);
        }, e => Failures.Add(e.Message));
    }

    private static (TestScene Scene, Node Node, Follower Follower) Started()
    {
        var s = new TestScene();
        var n = s.Add("follower");
        var f = n.AddBehaviour<Follower>();
        s.Host.Step();
        return (s, n, f);
    }

    // Answers from another thread, as the network does, then steps until the loading has ended.
    private static async Task Answer(TestScene s, Follower f, Action answer)
    {
        await Task.Run(answer);
        // Stepping is needed because the rest of the load runs in the host's frames; waiting on
        // the task without stepping could wait forever.
        Assert.True(s.Host.RunUntil(() => f.Loading.IsCompleted, 5), "the loading did not end");
    }

    [Fact]
    public async Task The_data_is_followed_until_the_node_is_destroyed()
    {
        var (s, n, f) = Started();
        using (s)
        {
            var data = new ReactiveProperty<int>(1);
            await Answer(s, f, () => f.Source.SetResult(data));
            data.Value = 2;
            Node.Destroy(n);
            s.Host.Step();
            data.Value = 3;

            // Subscribing delivers the current value 1 at once and then 2. The 3 was set after the
            // node was destroyed and must not arrive.
            Assert.Equal(new[] { 1, 2 }, f.Seen);
            Assert.True(f.Loading.IsCompletedSuccessfully);
            Assert.NotNull(await f.Loading);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_answer_after_the_node_is_destroyed_is_dropped(bool fails)
    {
        // The load is already under way when the node is destroyed, so the answer finds no living
        // behaviour, whether it brings data or an error.
        var (s, n, f) = Started();
        using (s)
        {
            Node.Destroy(n);
            s.Host.Step();
            var data = new ReactiveProperty<int>(1);
            await Answer(s, f, () =>
            {
                if (fails) f.Source.SetException(new HttpRequestException("Request error: late"));
                else f.Source.SetResult(data);
            });
            // Changing the value would reach a subscription made by mistake, so an empty `Seen`
            // rules out a late binding.
            data.Value = 2;

            Assert.Empty(f.Seen);
            Assert.Empty(f.Failures);
            Assert.True(f.Loading.IsCompletedSuccessfully);
            // A dropped answer yields null in place of a subscription, which callers can use to
            // tell it from a bound one.
            Assert.Null(await f.Loading);
        }
    }

    [Fact]
    public async Task A_failed_load_goes_to_the_failure_callback_and_binds_nothing()
    {
        var (s, _, f) = Started();
        using (s)
        {
            await Answer(s, f, () => f.Source.SetException(new HttpRequestException("Request error: 500")));

            Assert.Equal(new[] { "Request error: 500" }, f.Failures);
            Assert.Empty(f.Seen);
            Assert.True(f.Loading.IsCompletedSuccessfully);
            // A failure given to the callback counts as handled and is not reported to the world a
            // second time.
            Assert.Empty(s.Errors);
        }
    }

    [Fact]
    public async Task A_fault_in_the_binding_is_reported_by_the_world()
    {
        var (s, _, f) = Started();
        // Set after Start has run but before the answer, which is early enough because the binding
        // reads it only when data arrives.
        f.ThrowInBind = true;
        await Answer(s, f, () => f.Source.SetResult(new ReactiveProperty<int>(1)));

        Assert.True(f.Loading.IsCompletedSuccessfully);
        var error = Assert.Single(s.Errors);
        Assert.Equal("bind broke", error.Message);
        s.Errors.Clear();
        s.Dispose();
    }
}
