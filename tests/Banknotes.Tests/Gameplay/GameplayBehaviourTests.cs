/*
 * Drives the countdown, the coin and the banknote through a headless host whose clock moves only
 * when a test steps it, so times can be checked closely. The constructor loads an empty scene and
 * keeps its root, and the tests hang their nodes under that root. Coins and notes are built as
 * templates first and then cloned into the scene, and it is the clone that is tested. RunFor moves
 * the clock by seconds, while Step and RunFrames move it by frames.
 */
using System.Numerics;
using Banknotes.Components;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;
using Banknotes.Gameplay;

namespace Banknotes.Tests.Gameplay;

/// <summary>The countdown, the coin and the banknote on a headless world with a manual clock.</summary>
public sealed class GameplayBehaviourTests : IDisposable
{
    readonly HeadlessHost _host = new();
    Node _root = null!;

    /// <summary>
    /// Loading the scene runs the registered callback, which sets _root; tests must not build nodes
    /// before that. The step then lets the world run one frame with the scene in place.
    /// </summary>
    public GameplayBehaviourTests()
    {
        _host.World.Scenes.Register("T", s => _root = s.Root);
        _host.World.Scenes.LoadNow("T");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    (Counter Counter, Label Text, List<float> Completions) NewCounter()
    {
        var node = new Node("Counter", _root);
        var label = node.AddBehaviour<Label>();
        var counter = node.AddBehaviour<Counter>();
        counter._text = label;
        var completions = new List<float>();
        // The time of each completion is kept, not just a count, so a test can check when it was
        // raised as well as how often.
        counter.OnComplete += () => completions.Add(_host.World.Time.Time);
        return (counter, label, completions);
    }

    /// <summary>
    /// Gives seconds + 1 entries: the text right now, then one after each second. Callers therefore
    /// pass the expected length minus one.
    /// </summary>
    List<string> Texts(Label label, int seconds)
    {
        var seen = new List<string> { label.Text };
        for (var i = 0; i < seconds; i++)
        {
            _host.RunFor(1f);
            seen.Add(label.Text);
        }
        return seen;
    }

    /// <summary>
    /// Run(5) shows 4 at once and reaches 0 four seconds later, where it completes. Run(0) shows -1
    /// and completes inside the call, so zero and negative lengths end immediately rather than
    /// count on.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { "4", "3", "2", "1", "0", "0" }, 1)]
    [InlineData(1, new[] { "0", "0" }, 1)]
    [InlineData(0, new[] { "-1", "-1" }, 1)]
    [InlineData(-3, new[] { "-4", "-4" }, 1)]
    public void Countdown_shows_one_less_at_once_and_completes_once(int seconds, string[] texts, int completions)
    {
        var (counter, label, done) = NewCounter();
        var start = _host.World.Time.Time;
        counter.Run(seconds);
        if (seconds <= 1) Assert.Single(done); // raised inside the call
        Assert.Equal(texts, Texts(label, texts.Length - 1));
        Assert.Equal(completions, done.Count);
        // The first number is skipped, so the wait is seconds - 1: 4 s for 5, and 0 s for 1, 0 and
        // -3.
        Assert.Equal(start + Math.Max(0, seconds - 1), done[0], 1);
    }

    [Fact]
    public void A_second_run_shares_the_count_and_a_run_after_completion_does_nothing()
    {
        var (counter, label, done) = NewCounter();
        counter.Run(10);
        _host.RunFor(1.5f);
        counter.Run(6);
        // Both runs keep ticking and lower the same count, half a second apart, so it falls by two
        // each second: 5, 3, 1, then 0. It stops there and completes once for both.
        Assert.Equal(new[] { "5", "3", "1", "0", "0" }, Texts(label, 4));
        Assert.Single(done);
        // A restarted countdown would show 3 here; the label must stay at 0 and no second
        // completion may come.
        counter.Run(4);
        _host.RunFor(2f);
        Assert.Equal("0", label.Text);
        Assert.Single(done);
    }

    (CoinsAnimation Coin, Node Target) NewCoin(bool curved, bool withTarget)
    {
        Node? target = null;
        if (withTarget)
        {
            // The coin finds its target by this name, so the node is put in the tree before the
            // coin is cloned.
            target = new Node(CoinsAnimation.DefaultTargetName, _root);
            target.Rect.Place(Vector2.Zero, new Vector2(500, 100), new Vector2(100, 50), new Vector2(0.5f, 0.5f));
            target.AddBehaviour<Label>();
        }
        // The template belongs to the world but has no parent, so only its clone under Start takes
        // part in the scene.
        var template = new Node(_host.World, "Coin");
        template.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        var image = template.AddBehaviour<Image>();
        var anim = template.AddBehaviour<CoinsAnimation>();
        anim._image = image;
        anim.curvePath = curved;
        var parent = new Node("Start", _root);
        parent.Rect.Place(Vector2.Zero, new Vector2(300, 1500), new Vector2(10, 10), Vector2.Zero);
        var coin = Node.Instantiate(template, parent).GetBehaviour<CoinsAnimation>()!;
        // Without a target this part of the tuple is null despite its type, so such callers must
        // not use it.
        return (coin, target!);
    }

    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 0.666f)]
    public void A_coin_reaches_its_target_and_runs_actions_added_after_the_start(bool curved, float arrival)
    {
        var (coin, target) = NewCoin(curved, withTarget: true);
        Assert.Same(target, coin.Target);
        var arrived = new List<(float Time, Vector2 At)>();
        var start = _host.World.Time.Time;
        coin.Animate();
        // The handler is added after Animate on purpose: the animation must read its handlers on
        // arrival, not copy them at the start.
        coin.onComplete += () => arrived.Add((_host.World.Time.Time, coin.Rect.Position));
        // Stopping 0.05 s before the arrival and then running 0.1 s puts the landing inside a
        // narrow window, for example 1.25 s to 1.35 s on the curved path.
        _host.RunFor(arrival - 0.05f);
        Assert.Empty(arrived);
        _host.RunFor(0.1f);
        var (time, at) = Assert.Single(arrived);
        Assert.InRange(time - start, arrival - 0.02f, arrival + 0.05f);
        Assert.InRange(Vector2.Distance(at, target.Rect.Position), 0f, 2f);
        _host.Step();
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_coin_without_a_target_arrives_at_once()
    {
        var (coin, _) = NewCoin(curved: true, withTarget: false);
        Assert.Null(coin.Target);
        var arrived = 0;
        // The arrival must not be raised inside Animate itself, or the handler added on the next
        // line would miss it; it comes within the next two frames.
        coin.Animate();
        coin.onComplete += () => arrived++;
        _host.RunFrames(2);
        Assert.Equal(1, arrived);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_banknote_is_thrown_once_and_flies_up_by_its_distance()
    {
        var template = new Node(_host.World, "Note");
        template.Rect.Place(Vector2.Zero, new Vector2(540, 1600), new Vector2(760, 360), new Vector2(0.5f, 0.5f));
        var note = template.AddBehaviour<Swipeable>();
        var money = new Node("Money", template);
        money.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 360), new Vector2(0.5f, 0.5f));
        var picture = new Node("Picture", money);
        picture.Rect.Stretch();
        note.money = money;
        note.image = picture.AddBehaviour<Image>();
        note.select = picture.AddBehaviour<Selectable>();
        var copy = Node.Instantiate(template, _root).GetBehaviour<Swipeable>()!;
        var throws = 0;
        copy.OnThrow += () => throws++;
        _host.Step();

        copy.select.Select();
        // The two moves add up to exactly 5 units up, which is not enough; the further 0.5 throws
        // the note. The two moves of 40 after that must not throw it again.
        copy.OnDelta(new Vector2(30, -3));
        copy.OnDelta(new Vector2(30, -2));
        Assert.Equal(0, throws);
        copy.OnDelta(new Vector2(0, -0.5f));
        copy.OnDelta(new Vector2(0, -40));
        copy.OnDelta(new Vector2(0, -40));
        Assert.Equal(1, throws);
        // A thrown note is deselected and stops taking pointer hits, so it cannot catch the next
        // drag while it flies.
        Assert.False(copy.select.IsSelected);
        Assert.False(copy.image.RaycastTarget);

        var y0 = copy.money.Rect.Position.Y;
        _host.RunFor(1.6f);
        // The y axis grows downward, so flying up means a smaller y.
        Assert.True(copy.money.Rect.Position.Y < y0 - Swipeable.FlyDistance, "flown off the top");
        // The sideways drag of 30 + 30 is kept during the flight.
        Assert.Equal(60f, copy.money.Rect.LocalPosition.X, 0);
        // The note still exists after 1.6 s, and by 2.05 s it has destroyed itself.
        _host.RunFor(0.45f);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, throws);
    }
}
