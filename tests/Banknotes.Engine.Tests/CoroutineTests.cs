/*
 * Pins down how a behaviour's coroutines and timers are started, resumed and stopped. A test scene
 * advances frames by hand, 0.1 s each unless a length is given, and the Host behaviour logs every
 * stage of its routines, so each test compares the log or a counter with exact frames and times.
 * Stopping is observed through a finally block as well as through the handle, because a paused
 * iterator runs its finally only when it is disposed.
 */
using System.Collections;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Tests;

public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Passes through each kind of wait in turn: one frame, game time, then a nested routine.
        /// The try spans all the yields, so stopping at any of them must log "finally".
        /// </summary>
        public IEnumerator Steps()
        {
            try
            {
                Log.Add("first@" + Time.FrameCount);
                yield return null;
                Log.Add("second@" + Time.FrameCount);
                yield return new WaitForSeconds(1f);
                Log.Add("waited@" + Time.Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
                yield return Inner();
                Log.Add("after-inner");
            }
            finally
            {
                Log.Add("finally");
            }
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            // The outer routine stays suspended until this one finishes, and then goes on in the
            // same frame.
            yield return new WaitForFrames(2);
            Log.Add("inner-done@" + Time.FrameCount);
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        public IEnumerator AwaitTask(Task<int> task)
        {
            // Result is read only after the scheduler has seen the task complete, so it does not
            // block the frame loop.
            yield return task;
            Log.Add("task " + task.Result + (World.MainThread.IsMainThread ? " on main" : " elsewhere"));
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_waits_follow_game_time()
    {
        using var s = new TestScene();
        var h = s.Add("n").AddBehaviour<Host>();
        s.Host.Step();                          // frame 1
        var c = h.StartCoroutine(h.Steps());
        Assert.Equal(new[] { "first@1" }, h.Log);
        s.Host.Step();                          // frame 2: resumes after yield null
        Assert.Equal("second@2", h.Log[^1]);
        s.Host.RunFor(0.9f);
        Assert.Equal("second@2", h.Log[^1]);
        // The wait began at 0.2 s, so 1.1 s is still too early and the step to 1.2 s ends it. The
        // nested routine starts within that same step, which is why two entries appear at once.
        s.Host.Step();                          // t = 1.2 >= 0.2 + 1
        Assert.Equal("waited@1.2", h.Log[^2]);
        Assert.Equal("inner", h.Log[^1]);
        s.Host.RunFrames(2);
        // Skips the four entries already checked. Two frames after frame 12 is frame 14, where the
        // inner end, the outer remainder and the finally all run together.
        Assert.Equal(new[] { "inner-done@14", "after-inner", "finally" }, h.Log.Skip(4));
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Disabling_or_destroying_stops_routines_and_runs_their_finally()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var h = n.AddBehaviour<Host>();
        var c = h.StartCoroutine(h.Steps());
        var forever = h.StartCoroutine(h.Forever());
        s.Host.Step();
        // Deactivating the node stops its routines at once: the handles are checked with no step
        // in between.
        n.SetActive(false);
        Assert.False(c.IsRunning);
        Assert.False(forever.IsRunning);
        Assert.Contains("finally", h.Log);
        int count = h.Log.Count;
        n.SetActive(true);
        s.Host.RunFrames(5);
        Assert.Equal(count, h.Log.Count);       // not resumed by enabling again

        var keeps = h.StartCoroutine(h.Forever());
        h.Enabled = false;                       // the behaviour alone: its routines go on, as on the phone
        int before = h.Log.Count;
        s.Host.RunFrames(2);
        Assert.True(keeps.IsRunning);
        // One tick for each of the two frames proves the routine kept running while its behaviour
        // was disabled.
        Assert.Equal(before + 2, h.Log.Count);
        h.Enabled = true;
        var again = h.StartCoroutine(h.Forever());
        Node.Destroy(n);
        // The step gives the destruction a frame to take effect before the handles are checked.
        s.Host.Step();
        Assert.False(again.IsRunning);
        Assert.False(keeps.IsRunning);
        Assert.True(h.DisableCancellationToken.IsCancellationRequested || h.IsDestroyed);
    }

    /// <summary>
    /// Starts its timer from Awake, the earliest hook used here, to show that a routine does not
    /// need Start to have run.
    /// </summary>
    private sealed class EarlyStarter : Behaviour
    {
        public int Ticks;
        protected override void Awake() => InvokeRepeating(() => Ticks++, 0f, 0.1f);
    }

    [Fact]
    public void Routines_may_start_in_awake_but_not_on_an_inactive_node()
    {
        using var s = new TestScene();
        var early = s.Add("early").AddBehaviour<EarlyStarter>();
        s.Host.RunFrames(3);
        Assert.Equal(4, early.Ticks);                   // due at 0, 0.1, 0.2 and 0.3 s
        var off = s.Add("off");
        off.SetActive(false);
        var h = off.AddBehaviour<Host>();
        // Starting on an inactive node still returns a handle, but one that is not running; even
        // the first step, which normally runs inside the call, is skipped.
        var c = h.StartCoroutine(h.Forever());
        Assert.False(c.IsRunning);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void Stop_by_handle_and_by_method_name()
    {
        using var s = new TestScene();
        var h = s.Add("n").AddBehaviour<Host>();
        var a = h.StartCoroutine(h.Forever());
        var b = h.StartCoroutine(h.Steps());
        // The name is that of the iterator method, so only the Forever routine stops and Steps
        // goes on.
        h.StopCoroutine("Forever");
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        h.StopCoroutine(b);
        Assert.False(b.IsRunning);
        // Steps was paused at its first yield, inside the try, so stopping it by handle disposes
        // the iterator and logs "finally".
        Assert.Equal("finally", h.Log[^1]);
    }

    [Fact]
    public async Task A_routine_waiting_on_a_task_resumes_on_the_main_thread()
    {
        using var s = new TestScene();
        var h = s.Add("n").AddBehaviour<Host>();
        // With this option SetResult does not run continuations inline on the pool thread that
        // completes the task.
        var tcs = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        h.StartCoroutine(h.AwaitTask(tcs.Task));
        s.Host.RunFrames(3);
        Assert.Empty(h.Log);
        await Task.Run(() => tcs.SetResult(42));
        // Completion alone does not resume the routine; the next step does, and the logged text
        // shows which thread it ran on.
        s.Host.Step();
        Assert.Equal(new[] { "task 42 on main" }, h.Log);
    }

    [Fact]
    public void Repeating_timer_runs_first_after_its_delay_then_every_period_until_disabled()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var h = n.AddBehaviour<Host>();
        var times = new List<float>();
        // Rounding to a tenth absorbs the float error that builds up from adding 0.1 s steps.
        h.InvokeRepeating(() => times.Add(MathF.Round(h.Time.Time, 1)), 0.5f, 1f);
        s.Host.RunFor(2.6f);
        Assert.Equal(new[] { 0.5f, 1.5f, 2.5f }, times);
        n.SetActive(false);
        n.SetActive(true);
        s.Host.RunFor(2f);
        // Still 3 after two more seconds: switching the node off cancels the timer and switching
        // it on does not bring it back.
        Assert.Equal(3, times.Count);

        int once = 0;
        h.Invoke(() => once++, 0.3f);
        s.Host.RunFor(2f);
        // A single Invoke fires at 0.3 s and must not repeat in the remaining 1.7 s.
        Assert.Equal(1, once);
    }

    [Fact]
    public void A_long_frame_runs_the_timer_for_each_period_it_covers()
    {
        using var s = new TestScene();
        var h = s.Add("n").AddBehaviour<Host>();
        int ticks = 0;
        h.InvokeRepeating(() => ticks++, 1f, 1f);
        // One 3.5 s frame passes the due times 1, 2 and 3 s, so the action runs three times in it,
        // not once.
        s.Host.Step(3.5f);
        Assert.Equal(3, ticks);
    }
}
