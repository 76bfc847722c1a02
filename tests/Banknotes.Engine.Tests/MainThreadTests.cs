/*
 * Checks that work from other threads, R3 observables and timers all join the game loop on its own
 * thread and clock. The tests complete tasks or emit values elsewhere, assert that nothing has
 * arrived yet, then call `Step` and look at what the frame delivered. Frames have a fixed length
 * of 0.1 s, so timer results follow from the number of frames and not from real time. The last
 * test fixes the order of the phases inside one frame.
 */
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using R3;

namespace Banknotes.Engine.Tests;

public class MainThreadTests
{
    private sealed class Awaiter : Behaviour
    {
        public readonly List<string> Log = new();

        public async Task Run(Task<int> work)
        {
            int v = await work;
            // Records the frame and thread on which the await resumed, which is what the test
            // compares.
            Log.Add($"got {v} at frame {Time.FrameCount} main={World.MainThread.IsMainThread}");
        }
    }

    [Fact]
    public async Task Task_continuations_started_in_the_loop_come_back_in_the_pump()
    {
        using var s = new TestScene();
        var b = s.Add("n").AddBehaviour<Awaiter>();
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task run = Task.CompletedTask;
        // `Run` must begin inside a frame, since an await resumes on the context that was current
        // when it began. Called straight from the test, it would not capture the loop's context.
        b.Invoke(() => run = b.Run(tcs.Task), 0f);   // starts inside a frame, on the loop's context
        s.Host.Step();
        await Task.Run(() => tcs.SetResult(5));
        // The pause gives a continuation that wrongly ran on a pool thread time to show up before
        // the empty log is checked.
        await Task.Delay(20);
        Assert.Empty(b.Log);                          // queued until the loop pumps
        s.Host.Step();
        Assert.Equal(new[] { "got 5 at frame 2 main=True" }, b.Log);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Values_observed_on_the_main_thread_arrive_with_the_next_frame()
    {
        using var s = new TestScene();
        var subject = new Subject<int>();
        var got = new List<(int, long)>();
        using var sub = subject.ObserveOnMainThread(s.World).Subscribe(v => got.Add((v, s.World.Time.FrameCount)));
        await Task.Run(() => subject.OnNext(7));
        Assert.Empty(got);
        s.Host.Step();
        // The value was emitted before any frame ran, so frame 1 is the first that could deliver
        // it.
        Assert.Equal(new[] { (7, 1L) }, got);
    }

    [Fact]
    public void R3_timers_and_frame_counts_follow_the_game_clock()
    {
        using var s = new TestScene();
        var fired = new List<float>();
        // The time is rounded to one decimal, because adding up 0.1 s frames as floats does not
        // give exact seconds.
        using var timer = Observable.Interval(TimeSpan.FromSeconds(1), s.World.TimeProvider)
            .Subscribe(_ => fired.Add(MathF.Round(s.World.Time.Time, 1)));
        int frames = 0;
        using var everyFrame = Observable.EveryUpdate(s.World.FrameProvider).Subscribe(_ => frames++);
        s.Host.RunFor(3.05f);
        Assert.Equal(new[] { 1f, 2f, 3f }, fired);
        // 3.05 s lies between 30 and 31 frames of 0.1 s, so either count is accepted.
        Assert.InRange(frames, 30, 31);
    }

    private sealed class TimerUser : Behaviour
    {
        public int Fired;
        // No provider named: the process default, as game code writes it.
        protected override void Start() => Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Fired++).AddTo(this);
    }

    [Fact]
    public async Task Default_R3_timers_belong_to_the_world_that_made_them()
    {
        // Two worlds on two threads, as parallel tests run: each timer fires on its own world's clock.
        var ready = new Barrier(2);
        // 15 frames are 1.5 s, past the one-second timer, and 5 frames are only 0.5 s, so the
        // expected counts are 1 and 0. A timer placed on the other world's clock would change
        // them.
        int Run(int frames)
        {
            using var s = new TestScene();
            var user = s.Add("t").AddBehaviour<TimerUser>();
            // Both worlds exist before either runs a frame, so a process-wide default that simply
            // kept the latest world would be caught.
            ready.SignalAndWait();
            s.Host.RunFrames(frames);
            return user.Fired;
        }
        // Each run blocks at the barrier until the other arrives, so long-running tasks are used
        // to avoid holding pool threads.
        var fast = Task.Factory.StartNew(() => Run(15), TaskCreationOptions.LongRunning);
        var slow = Task.Factory.StartNew(() => Run(5), TaskCreationOptions.LongRunning);
        Assert.Equal((1, 0), (await fast, await slow));
    }

    [Fact]
    public void Subscriptions_added_to_a_behaviour_end_with_its_node()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var b = n.AddBehaviour<Awaiter>();
        var subject = new Subject<int>();
        int seen = 0;
        subject.Subscribe(_ => seen++).AddTo(b);
        subject.OnNext(1);
        Node.Destroy(n);
        s.Host.Step();
        subject.OnNext(2);
        // Only the value sent before destruction counts; the subject itself is still usable, but
        // the subscription has ended.
        Assert.Equal(1, seen);
        Assert.True(b.DestroyCancellationToken.IsCancellationRequested || b.IsDestroyed);
    }

    private sealed class Ordered : Behaviour, Input.IPointerDownHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(Input.PointerEventData e) => Log.Add("input");
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");

        public System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                // Yielding first means that the routine logs only when a later frame resumes it,
                // not while it is being started.
                yield return null;
                Log.Add("routine");
            }
        }
    }

    [Fact]
    public void A_frame_runs_input_update_routines_tweens_queue_then_late_update()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        n.Rect.Place(System.Numerics.Vector2.Zero, new(100, 100), new(50, 50));
        n.AddBehaviour<Ui.Image>();
        var o = n.AddBehaviour<Ordered>();
        // Gets the first frame, and with it the start of the behaviour, out of the way before the
        // measured one.
        s.Host.Step();
        o.StartCoroutine(o.Routine());
        Tweening.Tweens.To(() => 0f, _ => { }, 1f, 10f, s.World).OnUpdate(() => o.Log.Add("tween"));
        s.World.MainThread.Post(_ => o.Log.Add("queue"), null);
        s.World.Input.PointerDown(new(100, 100));
        // Drops the lines of the first frame. The press and the posted callback are already queued
        // here but have not logged yet, so their lines appear in the next step.
        o.Log.Clear();
        s.Host.Step();
        Assert.Equal(new[] { "input", "update", "routine", "tween", "queue", "late" }, o.Log);
    }
}
