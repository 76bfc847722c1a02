/*
 * Checks the tween library by its visible results: eased values at chosen times, sequences, loops,
 * kills and completions, and the ready-made tweens for nodes, labels, images and materials. Tests
 * mostly create a tween in a `TestScene`, let `RunFor` or `Step` play it frame by frame, and
 * compare the animated value with one worked out by hand. Linear easing is used wherever the
 * timing is the point, since the value is then simply the share of time passed. Callback counters
 * show that completions run once or not at all.
 */
using System.Numerics;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tests;

public class TweenTests
{
    // Expected values worked out by hand from each curve's formula.
    public static TheoryData<Ease, float, float> EaseSamples => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.Unset, 0.5f, 0.75f },            // library default: out-quad
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.InSine, 0.5f, 0.2928932f },
        { Ease.OutSine, 0.5f, 0.7071068f },
        { Ease.InOutSine, 0.25f, 0.1464466f },
        { Ease.InOutSine, 0.75f, 0.8535534f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.OutBack, 0.5f, 1.0876975f },     // overshoots past the end
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.25f, 0.0119689f },
        { Ease.InOutElastic, 0.75f, 0.9880311f },
        { Ease.InOutFlash, 0.5f, 0.5f },
        { Ease.InOutFlash, 0.125f, 0.1337311f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InBack, 0.5f, -0.0876975f },     // dips below the start first
        { Ease.InOutBack, 0.25f, -0.0996818f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.Flash, 0.125f, 0.2206709f },
        { Ease.InFlash, 0.125f, 0.1112959f },
        { Ease.OutFlash, 0.125f, 0.3300459f },
    };

    [Theory]
    [MemberData(nameof(EaseSamples))]
    public void A_tween_holds_its_eased_value_at_a_chosen_time(Ease ease, float at, float expected)
    {
        // The sample times are multiples of 0.125 s, so each falls on a frame, and binary floats
        // hold them exactly.
        using var s = new TestScene(frameSeconds: 0.125f);
        float v = 0;
        // Running from 0 to 100 makes the value the eased share times 100: out-quad at 0.25 is 1 -
        // 0.75 * 0.75 = 0.4375, so 43.75 is expected.
        Tweens.To(() => v, x => v = x, 100f, 1f, s.World).SetEase(ease);
        s.Host.RunFor(at);
        Assert.Equal(expected * 100f, v, 3);
        s.Host.RunFor(1f);
        Assert.Equal(100f, v, 4);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        // Walks the enum itself, so an ease added later is checked without touching this test. The
        // comparison is exact, as a curve that misses 1 would leave tweens short of their end.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(e, 0f));
            Assert.Equal(1f, Eases.Evaluate(e, 1f));
        }
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_ends()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        n.DoScale(2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        s.Host.RunFor(0.3f);
        Assert.Equal(1f, n.Rect.LocalScale.X, 4);
        n.Rect.LocalScale = new Vector2(1.5f);   // changed before the tween starts
        s.Host.RunFor(0.7f);                      // 0.5 s into the tween
        // Half-way from 1.5 to 2. A start read when the tween was created would give 1.5 here.
        Assert.Equal(1.75f, n.Rect.LocalScale.X, 3);
    }

    [Fact]
    public void Sequence_places_inserted_tweens_on_its_timeline()
    {
        using var s = new TestScene();
        float a = 0, b = 0;
        var started = new List<string>();
        // Paused before the children go in, so that running the world for a second can prove that
        // nothing moves.
        var seq = Tweens.Sequence(s.World).Paused();
        seq.Insert(0f, Tweens.To(() => a, x => a = x, 10f, 1f, s.World).SetEase(Ease.Linear));
        seq.Insert(0.5f, Tweens.To(() => b, x => b = x, 10f, 1f, s.World).SetEase(Ease.Linear).OnStart(() => started.Add("b")));
        seq.InsertCallback(1.2f, () => started.Add("cb"));
        // The last child starts at 0.5 and lasts 1 s, so the length is 1.5 s; the callback at 1.2
        // lies inside and adds nothing.
        Assert.Equal(1.5f, seq.Duration, 4);

        s.Host.RunFor(1f);                        // paused: nothing moves
        Assert.Equal(0f, a);
        seq.Play();
        s.Host.RunFor(0.4f);
        Assert.Equal(4f, a, 3);
        // At 0.4 s the second child is not due yet, so neither its value nor its start callback
        // may show.
        Assert.Equal(0f, b);
        Assert.Empty(started);
        s.Host.RunFor(0.6f);                      // t = 1.0
        Assert.Equal(10f, a, 3);
        Assert.Equal(5f, b, 3);
        Assert.Equal(new[] { "b" }, started);
        // Reaches 1.6 s, past the callback at 1.2 and the end at 1.5, where a finished sequence is
        // killed.
        s.Host.RunFor(0.6f);
        Assert.Equal(10f, b, 3);
        Assert.Equal(new[] { "b", "cb" }, started);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void Sequence_append_join_and_interval_follow_each_other()
    {
        using var s = new TestScene();
        float a = 0, b = 0, c = 0;
        // `Join` starts `b` together with `a`, which spans 0 to 1 s. The interval runs to 1.5 s
        // and `c` from there to 2.5 s.
        var seq = Tweens.Sequence(s.World)
            .Append(Tweens.To(() => a, x => a = x, 1f, 1f, s.World).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, x => b = x, 1f, 0.5f, s.World).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => c, x => c = x, 1f, 1f, s.World).SetEase(Ease.Linear));
        Assert.Equal(2.5f, seq.Duration, 4);
        s.Host.RunFor(0.5f);
        // At 0.5 s `a` is half-way, the shorter `b` has ended and `c` is untouched.
        Assert.Equal((0.5f, 1f, 0f), (MathF.Round(a, 3), MathF.Round(b, 3), c));
        s.Host.RunFor(1.5f);                      // t = 2.0: c is half-way
        Assert.Equal(0.5f, c, 3);
    }

    [Fact]
    public void Sequence_ease_bends_the_whole_timeline()
    {
        using var s = new TestScene(frameSeconds: 0.25f);
        float a = 0;
        var seq = Tweens.Sequence(s.World).Append(Tweens.To(() => a, x => a = x, 100f, 1f, s.World).SetEase(Ease.Linear));
        // Starts at 100 and ends at 100, so it changes nothing by itself; it is there to stretch
        // the timeline to 2 s.
        seq.Append(Tweens.To(() => a, x => a = x, 100f, 1f, s.World).SetEase(Ease.Linear));
        seq.SetEase(Ease.OutQuad);
        s.Host.RunFor(0.5f);                      // timeline at OutQuad(0.25) * 2 s = 0.875 s
        Assert.Equal(87.5f, a, 2);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_completion_once()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        int done = 0;
        var t = n.DoScale(3f, 1f).OnComplete(() => done++);
        s.Host.RunFor(0.3f);
        // Jumps to the end value and runs the callback before it returns, so both are checked
        // without another frame.
        t.Kill(complete: true);
        Assert.Equal(3f, n.Rect.LocalScale.X);
        Assert.Equal(1, done);
        // The tween is dead by now; a second kill and a `Complete` must not run the callback
        // again.
        t.Kill(complete: true);
        t.Complete();
        s.Host.RunFor(1f);
        Assert.Equal(1, done);

        int plain = 0;
        var u = n.DoScale(1f, 1f).OnComplete(() => plain++);
        s.Host.RunFor(0.5f);
        float where = n.Rect.LocalScale.X;
        // A plain kill, in contrast, leaves the value where it stood and skips the callback.
        u.Kill();
        s.Host.RunFor(1f);
        Assert.Equal(0, plain);
        Assert.Equal(where, n.Rect.LocalScale.X);

        int natural = 0;
        var w = n.DoScale(2f, 0.2f).OnComplete(() => natural++);
        s.Host.RunFor(0.5f);
        // The tween ended by itself at 0.2 s and has reported its completion, so this kill has
        // nothing left to complete.
        w.Kill(complete: true);
        Assert.Equal(1, natural);
    }

    [Fact]
    public void Kill_by_target_completes_a_sequence_with_its_children_and_callbacks_once()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var calls = new List<string>();
        // The sequence and its children share the target `n`, so a kill by target could meet them
        // twice.
        var seq = Tweens.Sequence(s.World).SetTarget(n).OnComplete(() => calls.Add("seq"));
        seq.Append(n.DoScale(2f, 1f).OnComplete(() => calls.Add("scale")));
        seq.AppendCallback(() => calls.Add("cb"));
        seq.Append(n.DoMoveX(100f, 1f));
        s.Host.RunFor(0.2f);
        // Counts 1, because the children belong to the sequence. Completing walks the rest of the
        // timeline in order, so the callback runs and the move, not begun at 0.2 s, still lands on
        // 100.
        Assert.Equal(1, Tweens.Kill(n, complete: true));
        Assert.Equal(new[] { "scale", "cb", "seq" }, calls);
        Assert.Equal(2f, n.Rect.LocalScale.X);
        Assert.Equal(100f, n.Rect.X, 3);
        // Runs beyond the original 2 s to show that no callback fires late.
        s.Host.RunFor(2f);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void A_kill_whose_completions_keep_restarting_what_it_kills_fails_instead_of_running_forever()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        // A finite chain: the completion makes one follower, which the same kill completes too.
        n.DoScale(2f, 1f).OnComplete(() => n.DoMoveX(10f, 1f));
        // Counts the scale and the move that its completion created, as the kill goes on until the
        // target has no tween left.
        Assert.Equal(2, Tweens.Kill(n, complete: true));
        Assert.Equal(10f, n.Rect.X, 3);
        Assert.False(Tweens.IsTweening(n));

        // An endless one: each completion starts the tween again, and each start is killed in turn.
        void Pulse() => n.DoScale(3f, 1f).OnComplete(Pulse);
        // `Pulse` makes a new tween on each completion, so a kill that repeats until nothing is
        // left would never return; it has to give up with an exception.
        Pulse();
        var error = Assert.Throws<InvalidOperationException>(() => Tweens.Kill(n, complete: true));
        Assert.Contains("restart", error.Message, StringComparison.Ordinal);
        // Started anew for each way in: kill by target, complete by target and kill by id each
        // need the same limit.
        Pulse();
        Assert.Throws<InvalidOperationException>(() => Tweens.Complete(n));
        void PulseById() => n.DoScale(3f, 1f).SetId("pulse").OnComplete(PulseById);
        PulseById();
        Assert.Throws<InvalidOperationException>(() => s.World.Tweens.KillById("pulse", complete: true));
    }

    [Fact]
    public void Endless_loop_stops_where_it_stands_on_complete_or_kill()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        int done = 0;
        var t = n.DoScale(2f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done++);
        s.Host.RunFor(3.5f);
        // 3.5 s is half-way through the fourth loop from 1 to 2, hence 1.5.
        Assert.Equal(1.5f, n.Rect.LocalScale.X, 3);
        // An endless tween has no last value to jump to, so completing it kills it on the spot and
        // `OnComplete` stays silent.
        t.Complete();
        s.Host.RunFor(0.5f);
        Assert.Equal(1.5f, n.Rect.LocalScale.X, 3);
        Assert.True(t.IsKilled);
        Assert.Equal(0, done);

        var u = n.DoScale(3f, 1f).SetLoops(-1, LoopType.Yoyo);
        s.Host.RunFor(0.4f);
        float where = n.Rect.LocalScale.X;
        // The same rule through `Kill` and with a yoyo loop: `complete: true` does not move the
        // value.
        u.Kill(complete: true);
        Assert.Equal(where, n.Rect.LocalScale.X);
    }

    /// <summary>
    /// Finished loops are taken off the time first. Yoyo at 1.3 s is 0.3 s into the way back, so 10
    /// - 3 = 7; the endless one at 7.2 s is in its eighth run, also backwards, so 10 - 2 = 8.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopSamples => new()
    {
        // loop type, loops, time, expected value of a 0 -> 10 linear tween of 1 s
        { LoopType.Restart, 3, 0.5f, 5f },
        { LoopType.Restart, 3, 1.5f, 5f },
        { LoopType.Restart, 3, 2.3f, 3f },
        { LoopType.Restart, 3, 9f, 10f },
        { LoopType.Yoyo, 2, 0.3f, 3f },
        { LoopType.Yoyo, 2, 1.3f, 7f },
        { LoopType.Yoyo, 2, 9f, 0f },        // an even number of yoyo loops ends at the start
        { LoopType.Yoyo, 3, 9f, 10f },
        { LoopType.Yoyo, -1, 7.2f, 8f },
    };

    [Theory]
    [MemberData(nameof(LoopSamples))]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float at, float expected)
    {
        using var s = new TestScene();
        float v = 0;
        int steps = 0, done = 0;
        var t = Tweens.To(() => v, x => v = x, 10f, 1f, s.World).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => done++);
        s.Host.RunFor(at);
        Assert.Equal(expected, v, 3);
        // Holds for the rows that run past their last loop, at 9 s. There `OnStepComplete` has run
        // once per loop, the final one included, and `OnComplete` once. Endless rows have no end
        // to check.
        if (loops > 0 && at > loops)
        {
            Assert.Equal(1, done);
            Assert.Equal(loops, steps);
            Assert.True(t.IsKilled);
        }
    }

    [Fact]
    public void Sequence_restart_loop_replays_its_children_from_their_start()
    {
        using var s = new TestScene();
        float v = 0;
        int cb = 0;
        // One pass takes 1 s. At 1.5 s the second pass is half done, so 5 means that the child
        // went back to 0 and did not stay at 10.
        var seq = Tweens.Sequence(s.World).Append(Tweens.To(() => v, x => v = x, 10f, 1f, s.World).SetEase(Ease.Linear))
            .AppendCallback(() => cb++).SetLoops(2);
        s.Host.RunFor(1.5f);
        Assert.Equal(5f, v, 3);
        s.Host.RunFor(1f);
        // The callback runs once in each of the two passes.
        Assert.Equal(2, cb);
        Assert.Equal(10f, v, 3);
    }

    [Theory]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("rotation")]
    public void Shake_moves_and_ends_exactly_where_it_started(string kind)
    {
        using var s = new TestScene(frameSeconds: 0.02f);
        var n = s.Add("n");
        n.Rect.AnchoredPosition = new Vector2(30, -40);
        n.Rect.LocalScale = new Vector2(1.2f, 0.9f);
        n.Rect.LocalRotation = 15f;
        // Values away from the defaults are remembered, so returning to a default would not pass
        // for returning to the start.
        var before = (n.Rect.AnchoredPosition, n.Rect.LocalScale, n.Rect.LocalRotation);
        Func<float> deviation = kind switch
        {
            "position" => () => Vector2.Distance(n.Rect.AnchoredPosition, before.AnchoredPosition),
            "scale" => () => Vector2.Distance(n.Rect.LocalScale, before.LocalScale),
            _ => () => MathF.Abs(n.Rect.LocalRotation - before.LocalRotation),
        };
        float strength = kind switch { "position" => 50f, "scale" => 0.3f, _ => 90f };
        var t = kind switch
        {
            "position" => n.DoShakePosition(0.6f, strength),
            "scale" => n.DoShakeScale(0.6f, strength),
            _ => n.DoShakeRotation(0.6f, strength),
        };
        t.SetEase(Ease.OutSine).SetDelay(0.1f);
        float max = 0;
        // 40 frames of 0.02 s make 0.8 s, enough for the 0.1 s delay and the 0.6 s shake.
        for (int i = 0; i < 40; i++)
        {
            s.Host.Step();
            max = MathF.Max(max, deviation());
        }
        // A loose band around the peak: for the position, with strength 50, from 2.5 to 75. It
        // rejects a shake that hardly moves or runs wild without fixing its exact course.
        Assert.InRange(max, strength * 0.05f, strength * 1.5f);
        // No tolerance: a small rest left by each shake would add up when shakes are repeated.
        Assert.Equal(before, (n.Rect.AnchoredPosition, n.Rect.LocalScale, n.Rect.LocalRotation));
    }

    [Fact]
    public void Typewriter_keeps_rich_text_tags_whole_and_ends_on_the_new_text()
    {
        using var s = new TestScene(frameSeconds: 0.01f);
        var label = s.Add("l").AddBehaviour<Label>();
        label.Text = "";
        const string target = "<color=#ff0000>Привет</color>, <b>мир</b>";
        label.DoText(target, 1f).SetEase(Ease.Linear);
        var seen = new HashSet<string>();
        // 100 frames of 0.01 s cover the full second, so each stage of the typing is looked at.
        for (int i = 0; i < 100; i++)
        {
            s.Host.Step();
            seen.Add(label.Text);
            // Every tag that appears is complete, and what shows is a prefix of the plain target.
            Assert.DoesNotMatch("<[^>]*$", label.Text);
            // The label's visible text is passed as the expected start, so the check reads: the
            // plain target begins with what shows now.
            Assert.StartsWith(RichText.Strip(label.Text), "Привет, мир");
        }
        Assert.Equal(target, label.Text);
        // The first letter must appear with its colour tag already open, or it would flash in the
        // default colour.
        Assert.Contains(seen, t => t.StartsWith("<color=#ff0000>П", StringComparison.Ordinal) && RichText.Strip(t) == "П");
    }

    [Fact]
    public void Typewriter_types_over_the_old_text()
    {
        using var s = new TestScene();
        var label = s.Add("l").AddBehaviour<Label>();
        label.Text = "1000$";
        label.DoText("2500$", 1f).SetEase(Ease.Linear);
        s.Host.RunFor(0.4f);
        // 0.4 of five characters is two, so "25" is new and "00$" is still the old tail.
        Assert.Equal("2500$"[..2] + "00$", label.Text);
    }

    [Fact]
    public void Path_runs_through_its_waypoints_to_the_last()
    {
        using var s = new TestScene(frameSeconds: 0.01f);
        var n = s.Add("n");
        n.Rect.Position = new Vector2(100, 1000);
        // Lies exactly half-way on the straight line from start to end, 500 units from each.
        var mid = new Vector2(400, 600);
        var end = new Vector2(700, 200);
        n.DoPath(new[] { mid, end }, 1f).SetEase(Ease.Linear);
        float closest = float.MaxValue;
        for (int i = 0; i < 110; i++)
        {
            s.Host.Step();
            closest = MathF.Min(closest, Vector2.Distance(n.Rect.Position, mid));
        }
        // 1000 units in 1 s is about 10 per frame of 0.01 s, so a frame can fall a little to
        // either side of the waypoint; hence the margin of 10.
        Assert.True(closest < 10f, $"closest approach to the middle waypoint: {closest}");
        Assert.True(Vector2.Distance(end, n.Rect.Position) < 0.01f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half-way is 360, not wrapped to 0. From 10 to -80 it
    /// is -90, so half-way is -35.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f)]     // across zero, not back round through 180
    [InlineData(0f, 180f, 90f)]
    [InlineData(10f, -80f, -35f)]
    public void Card_turn_takes_the_shortest_way(float from, float to, float halfway)
    {
        using var s = new TestScene();
        var n = s.Add("card");
        n.Rect.RotationY = from;
        n.DoRotateY(to, 1f).SetEase(Ease.Linear);
        s.Host.RunFor(0.5f);
        Assert.Equal(halfway, n.Rect.RotationY, 3);
    }

    [Fact]
    public void Tweens_die_with_their_target_and_kill_by_member_keeps_the_other()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var label = n.AddBehaviour<Label>();
        int done = 0;
        n.DoScale(2f, 1f).OnComplete(() => done++);
        var colour = label.DoColor(new Color(1, 0, 0), 1f).SetEase(Ease.Linear);
        s.Host.RunFor(0.2f);
        // The colour tween has the label as its target and not the node, so it outlives this kill.
        Tweens.Kill(n);                           // the transform only
        Assert.True(colour.IsActive);
        s.Host.RunFor(0.3f);
        // Green falls from 1 to 0 in 1 s and stands at 0.5 after 0.2 + 0.3 s.
        Assert.Equal(0.5f, label.Color.G, 3);
        // Destroying the node ends the label's tween as well, by a plain kill. `done` stays 0
        // because the scale tween was also killed without completing.
        Node.Destroy(n);
        s.Host.Step();
        Assert.True(colour.IsKilled);
        Assert.Equal(0, done);
        Assert.Equal(0, s.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Fades_reach_images_groups_and_shader_values()
    {
        using var s = new TestScene();
        var n = s.Add("n");
        var img = n.AddBehaviour<Image>();
        var group = n.AddBehaviour<Nodes.AlphaGroup>();
        img.Material = new Material("hologram");
        img.Material.SetFloat("_Hologram_Value_1", 0f);
        img.DoFade(0f, 1f).SetEase(Ease.Linear);
        group.DoFade(0.5f, 1f).SetEase(Ease.Linear);
        // The world is passed in because a material, unlike the image or the group, does not sit
        // on a node.
        img.Material.DoFloat("_Hologram_Value_1", 0.6f, 1f, s.World).SetEase(Ease.Linear);
        img.DoFillAmount(0.25f, 1f).SetEase(Ease.Linear);
        s.Host.RunFor(0.5f);
        // At half time each value is midway between its start and its end: alpha 1 to 0, group 1
        // to 0.5, shader value 0 to 0.6, fill 1 to 0.25.
        Assert.Equal(0.5f, img.Color.A, 3);
        Assert.Equal(0.75f, group.Alpha, 3);
        Assert.Equal(0.3f, img.Material.GetFloat("_Hologram_Value_1"), 3);
        Assert.Equal(0.625f, img.FillAmount, 3);
    }

    [Fact]
    public void A_completion_may_move_running_tweens_into_a_new_sequence()
    {
        using var s = new TestScene();
        float a = 0, b = 0, c = 0, w = 0;
        var runningB = Tweens.To(() => b, x => b = x, 10f, 2f, s.World).SetEase(Ease.Linear);
        // Ends after one frame of 0.1 s, so its completion changes the list of running tweens
        // while that list is being played.
        Tweens.To(() => a, x => a = x, 1f, 0.1f, s.World).OnComplete(() =>
        {
            // Runs inside the tween update and takes a tween from earlier in the list.
            Tweens.Sequence(s.World).Append(runningB).Append(Tweens.To(() => c, x => c = x, 1f, 0.5f, s.World));
        });
        Tweens.To(() => w, x => w = x, 100f, 1f, s.World).SetEase(Ease.Linear);
        s.Host.RunFor(0.3f);
        // `w` gains 10 per frame and sits last in the list. Had the move shifted it past the
        // update loop for one frame, it would stand at 20.
        Assert.Equal(30f, w, 3);                 // no tween skipped in the frame of the move
        // A range, since the point is that `b` goes on moving at about 0.5 per frame after it
        // joins the sequence.
        Assert.InRange(b, 0.5f, 2f);
    }
}
