/*
 * Checks that reused objects behave as new ones do: pooled node copies, restarted tweens, a tween
 * relay and a re-armed timer. Each test builds its own `TestScene`, acts on nodes, then moves
 * simulated time on with `Step` or `RunFor`, so results depend on frame counts and not on the
 * clock. The pool tests share `NewPool` for a template with known values and `Life` for counting
 * the callbacks a copy receives. Most waits run slightly past a due time, because things happen on
 * whole frames.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;

namespace Banknotes.Engine.Tests;

/// <summary>Node pools, restarted tweens and reusable timers: what lets hot paths run without allocating.</summary>
public class PoolTests
{
    /// <summary>
    /// Counts the callbacks a copy gets, so a test can tell a wake (once per copy) from an enable
    /// or start (once per use). `State` flips to "returned" and back to "fresh", which shows that
    /// the reuse callback ran and not just that the node was reactivated.
    /// </summary>
    sealed class Life : Behaviour, IPoolable
    {
        public int Awakes, Starts, Enables, Disables, Returns, Reuses;
        public string State = "fresh";
        protected override void Awake() => Awakes++;
        protected override void Start() => Starts++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        public void OnReturnedToPool() { Returns++; State = "returned"; }
        public void OnReused() { Reuses++; State = "fresh"; }
    }

    /// <summary>
    /// The template hangs directly on the world and not under the scene root, so the root's child
    /// count covers copies alone. Its position (100, 200) and the child's scale of 2 differ from
    /// the defaults, so a reset to defaults would not pass for a reset to the template.
    /// </summary>
    static (NodePool<Life> Pool, Node Template, Node Child) NewPool(TestScene scene)
    {
        var template = new Node(scene.World, "Item");
        template.Rect.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(50, 50), new Vector2(0.5f, 0.5f));
        template.AddBehaviour<Life>();
        var child = new Node("Child", template);
        child.Rect.LocalScale = new Vector2(2f, 2f);
        return (new NodePool<Life>(template.GetBehaviour<Life>()!), template, child);
    }

    [Fact]
    public void A_destroyed_copy_goes_back_to_its_pool_and_comes_out_as_its_template()
    {
        using var scene = new TestScene();
        var (pool, _, _) = NewPool(scene);
        var item = pool.Get(scene.Root);
        // `Start` waits for a frame, so the counts are read after one step.
        scene.Host.Step();
        Assert.Equal((1, 1, 1), (item.Awakes, item.Starts, item.Enables));

        // Moved, scaled, its child turned, a tween running and an endless one on the child.
        item.Rect.LocalPosition = new Vector2(-400, 30);
        var child = item.Node.GetChild(0);
        child.Rect.LocalRotation = 45f;
        // Lasts 5 s, far beyond the return at 0.5 s, and the spin below has no end; both can
        // therefore be found killed only because the copy went back.
        var move = item.Node.DoLocalMoveX(900f, 5f);
        var spin = child.DoRotate(360f, 1f).SetLoops(-1, LoopType.Restart);
        Node.Destroy(item.Node, 0.5f);
        // 0.4 s is short of the 0.5 s delay, so the copy is still out; the next 0.2 s carries it
        // past.
        scene.Host.RunFor(0.4f);
        Assert.True(pool.IsInUse(item));
        scene.Host.RunFor(0.2f);

        Assert.False(pool.IsInUse(item));
        // For a pooled copy, destroying means going back: the object stays usable but is no longer
        // live and has left its parent.
        Assert.False(item.IsDestroyed);
        Assert.False(item.Node.IsLive);
        Assert.Equal(0, scene.Root.ChildCount);
        Assert.True(move.IsKilled && spin.IsKilled);
        Assert.Equal((1, 1, "returned"), (item.Disables, item.Returns, item.State));

        var again = pool.Get(scene.Root);
        Assert.Same(item, again);
        Assert.Equal(1, pool.CreatedCount);
        Assert.Equal(2, pool.UsesOf(again));
        Assert.Equal("fresh", again.State);
        // The move to (-400, 30) and the child's 45 degrees are undone, while the child's scale is
        // 2 as in the template, so the reset reaches into the children.
        Assert.Equal(new Vector2(100, 200), again.Rect.AnchoredPosition);
        Assert.Equal(0f, again.Node.GetChild(0).Rect.LocalRotation);
        Assert.Equal(new Vector2(2f, 2f), again.Node.GetChild(0).Rect.LocalScale);
        scene.Host.Step();
        // Awake once per copy; enable and start once per use.
        Assert.Equal((1, 2, 2), (again.Awakes, again.Starts, again.Enables));
    }

    [Fact]
    public void Prewarmed_copies_are_woken_put_back_and_come_out_as_copies_back_from_a_use()
    {
        using var scene = new TestScene();
        var (pool, _, _) = NewPool(scene);
        var holder = new Node("Holder", scene.Root);
        // Waking a copy needs a live parent, which `holder` lends; it is empty again once the
        // copies are put back.
        pool.Prewarm(3, holder);
        Assert.Equal((3, 3), (pool.CreatedCount, pool.FreeCount));
        Assert.Equal(0, holder.ChildCount);

        var items = new[] { pool.Get(scene.Root), pool.Get(scene.Root), pool.Get(scene.Root) };
        Assert.Equal(3, items.Distinct().Count());
        foreach (var item in items)
        {
            // Woken once when made, never started before its use, told of its reuse as a returned copy is.
            Assert.Equal((1, 0, 1, 1, 1, "fresh"), (item.Awakes, item.Starts, item.Disables, item.Returns, item.Reuses, item.State));
            Assert.Equal(new Vector2(100, 200), item.Rect.AnchoredPosition);
            Assert.Same(scene.Root, item.Node.Parent);
        }
        // The first start comes now, in the first real use. Enables stand at 2: one from the
        // waking during the prewarm, one from `Get`.
        scene.Host.Step();
        Assert.All(items, item => Assert.Equal((1, 2), (item.Starts, item.Enables)));
        Assert.Equal(3, pool.CreatedCount);

        // With three copies out, this return makes the free count 1. The prewarm to 2 then adds
        // nothing, since three copies exist already.
        Node.DestroyImmediate(items[0].Node);
        pool.Prewarm(2, holder); // never fewer than it holds, and a copy in play stays in play
        Assert.Equal((3, 1), (pool.CreatedCount, pool.FreeCount));
        Assert.True(pool.IsInUse(items[1]) && pool.IsInUse(items[2]));
    }

    [Fact]
    public void A_scheduled_return_does_not_reach_into_the_next_use_and_clear_destroys_for_real()
    {
        using var scene = new TestScene();
        var (pool, _, _) = NewPool(scene);
        var item = pool.Get(scene.Root);
        Node.Destroy(item.Node, 1f);
        Node.DestroyImmediate(item.Node); // back now; the pending return is dropped
        Assert.Equal(1, pool.FreeCount);
        // Takes the one free copy while the old 1 s return would still be due; running 1.5 s shows
        // that it does not end this new use.
        var again = pool.Get(scene.Root);
        scene.Host.RunFor(1.5f);
        Assert.True(pool.IsInUse(again));
        Assert.True(again.Node.IsLive);

        // The first copy is in play, so this has to be another one. It is put back before `Clear`
        // and so is destroyed by it, while the copy in play lives on until its own return.
        var second = pool.Get(scene.Root);
        Node.DestroyImmediate(second.Node);
        pool.Clear();
        Assert.True(second.IsDestroyed);
        Node.Destroy(again.Node);
        scene.Host.Step();
        Assert.True(again.IsDestroyed); // returned after the clear: destroyed
    }

    [Fact]
    public void A_restarted_tween_reads_its_start_again_and_plays_as_a_new_one()
    {
        using var scene = new TestScene();
        var node = scene.Add("N");
        var done = 0;
        var t = node.DoLocalMoveX(100f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Delay 0.5 s plus 1 s of play ends at 1.5 s, so the tween is finished and killed by now.
        scene.Host.RunFor(1.6f);
        Assert.True(t.IsKilled);
        Assert.Equal(100f, node.Rect.LocalX, 3);

        // A new position before the restart shows which start is used: half-way from 50 to 100 is
        // 75, whereas the old start of 0 would give 50.
        node.Rect.LocalX = 50f;
        t.Restart();
        Assert.False(t.IsKilled);
        scene.Host.RunFor(0.5f);
        Assert.Equal(50f, node.Rect.LocalX, 3); // the delay holds again
        scene.Host.RunFor(0.5f);
        Assert.Equal(75f, node.Rect.LocalX, 1);
        scene.Host.RunFor(0.6f);
        Assert.Equal(2, done);

        // A sequence restarts its children; a killed one too.
        var s = Tweens.Sequence(scene.World).Paused();
        var a = node.DoScale(2f, 0.5f).SetEase(Ease.Linear);
        s.Insert(0f, a).Insert(0.5f, node.DoLocalMoveY(10f, 0.5f).SetEase(Ease.Linear));
        s.Play();
        scene.Host.RunFor(0.3f);
        s.Kill();
        // Puts the values back by hand, because a kill leaves them where they stood and a restart
        // reads its start from the node.
        node.Rect.LocalScale = Vector2.One;
        node.Rect.LocalY = 0f;
        s.Restart();
        scene.Host.RunFor(1.1f);
        Assert.True(s.IsKilled && s.IsComplete);
        Assert.Equal(new Vector2(2f), node.Rect.LocalScale);
        Assert.Equal(10f, node.Rect.LocalY, 3);
        // A tween placed in a sequence is driven by that sequence and refuses a restart of its
        // own.
        Assert.Throws<InvalidOperationException>(() => a.Restart());
    }

    [Fact]
    public void A_restarted_tween_plays_after_the_tweens_made_before_it_as_a_new_one_would()
    {
        using var scene = new TestScene();
        var node = scene.Add("N");
        // Two tweens of one value: the one started last writes last, so it is the one seen.
        var up = node.DoLocalMoveX(100f, 1f).SetEase(Ease.Linear);
        var down = node.DoLocalMoveX(-100f, 1f).SetEase(Ease.Linear);
        scene.Host.RunFor(0.5f);
        var before = node.Rect.LocalX;
        Assert.True(before < 0f);
        // Both tweens are still running. The restart puts `up` behind `down` in playing order, so
        // its climb towards 100 is what shows.
        up.Restart();
        scene.Host.RunFor(0.3f);
        Assert.True(node.Rect.LocalX > before, $"the restarted tween is seen: {before} then {node.Rect.LocalX}");
        scene.Host.RunFor(1.01f);
        Assert.Equal(100f, node.Rect.LocalX, 3);

        // Killed and restarted within one frame, before the list is tidied: still in the order restarted.
        up.Restart();
        down.Restart();
        scene.Host.Step();
        // Kills both with no frame in between, so the restarts meet entries that were killed but
        // may still be listed. `down` is restarted last and so decides the end value, -100.
        Tweens.Kill(node);
        up.Restart();
        down.Restart();
        scene.Host.RunFor(1.01f);
        Assert.Equal(-100f, node.Rect.LocalX, 3);

        // Restarted by a callback while tweens are being played: it first moves on the next frame.
        var fired = false;
        Tween? follow = null;
        // Created before `follow`, so it is played earlier in the same frame; the restarted tween
        // must still leave `LocalY` at 0 until the next frame. `follow` is assigned before the
        // first step, so the callback never sees null.
        Tweens.DelayedCall(0.1f, () => { node.Rect.LocalY = 0f; follow!.Restart(); fired = true; }, scene.World);
        follow = node.DoLocalMoveY(10f, 1f).SetEase(Ease.Linear);
        scene.Host.StepUntil(() => fired, 10, "the delayed call");
        Assert.Equal(0f, node.Rect.LocalY, 3);
        scene.Host.Step();
        Assert.True(node.Rect.LocalY > 0f);
    }

    [Fact]
    public void A_relay_moves_its_value_exactly_as_a_new_tween_per_change_does()
    {
        using var scene = new TestScene(frameSeconds: 1f / 60f);
        var fresh = scene.Add("Fresh");
        var kept = scene.Add("Kept");
        // The factory has the same length and ease as the fresh tweens below, or the two nodes
        // could not be compared.
        var relay = new TweenRelay<float>(end => kept.DoLocalMoveX(end, 0.2f).SetEase(Ease.OutQuad));
        // Changes that overlap (one, two and three runs at once) and one after all have ended.
        var changes = new Dictionary<int, float> { [0] = 100f, [3] = -40f, [4] = 60f, [5] = 10f, [9] = 80f, [40] = -20f };
        for (var frame = 0; frame < 60; frame++)
        {
            if (changes.TryGetValue(frame, out var end))
            {
                fresh.DoLocalMoveX(end, 0.2f).SetEase(Ease.OutQuad);
                relay.Play(end);
            }
            scene.Host.Step();
            // Compared without a tolerance, on each frame. A run of 0.2 s takes 12 frames, so the
            // change at frame 9 is over near frame 21 and the one at frame 40 starts from rest.
            Assert.Equal(fresh.Rect.LocalX, kept.Rect.LocalX);
        }
        Assert.Equal(-20f, kept.Rect.LocalX, 4);
    }

    [Fact]
    public void A_scheduled_call_runs_once_per_arming_and_stops_with_its_node()
    {
        using var scene = new TestScene();
        var node = scene.Add("N");
        var owner = node.AddBehaviour<Life>();
        var runs = new List<float>();
        var call = new ScheduledCall(owner, () => runs.Add(scene.World.Time.Time));
        var start = scene.World.Time.Time;
        call.Schedule(0.3f);
        Assert.True(call.IsPending);
        scene.Host.RunFor(1f);
        Assert.Single(runs);
        Assert.InRange(runs[0] - start, 0.29f, 0.41f); // the first frame at or past the due time
        Assert.False(call.IsPending);

        call.Schedule(0.2f);
        // Arming again while pending replaces the due time: one more run follows, giving 2 and not
        // 3.
        call.Schedule(0.5f); // moved, not doubled
        scene.Host.RunFor(1f);
        Assert.Equal(2, runs.Count);

        call.Schedule(0.2f);
        // Deactivating the owner's node cancels the pending call, so it neither runs nor stays
        // pending.
        node.SetActive(false);
        scene.Host.RunFor(1f);
        Assert.Equal(2, runs.Count);
        Assert.False(call.IsPending);
    }
}
