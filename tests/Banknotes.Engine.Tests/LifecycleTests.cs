/*
 * Checks how nodes and behaviours live in a world: when callbacks run, how templates are copied,
 * and how destruction, scene loads and searches behave. Most tests build a `TestScene`, act on
 * nodes, step frames and compare results; the callback tests read the lines that `Recorder` writes
 * to a `Journal` shared through the service container. Some effects are immediate, such as waking
 * a behaviour on a live node, while others wait for a frame, such as a scene load or
 * `Node.Destroy`. The asserts placed before a `Step` pin down that difference.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Registered as a singleton, so the instance injected into each `Recorder` is the one the test
    /// resolves, and lines from several recorders keep their common order.
    /// </summary>
    internal sealed class Journal
    {
        public List<string> Lines { get; } = new();
    }

    private sealed class Recorder(Journal journal) : Behaviour
    {
        /// <summary>
        /// Set after `AddBehaviour` returns, so whether it appears in the Awake line tells if
        /// waking came before or after the field was set.
        /// </summary>
        public string Tag = "";
        protected override void Awake() => journal.Lines.Add(Tag + ":Awake");
        protected override void OnEnable() => journal.Lines.Add(Tag + ":OnEnable");
        protected override void Start() => journal.Lines.Add(Tag + ":Start");
        protected override void Update() => journal.Lines.Add(Tag + ":Update");
        protected override void OnDisable() => journal.Lines.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => journal.Lines.Add(Tag + ":OnDestroy");
        protected internal override void OnApplicationFocus(bool hasFocus) => journal.Lines.Add(Tag + ":Focus" + hasFocus);
    }

    private static TestScene NewScene() => new(s => s.AddSingleton<Journal>());

    [Fact]
    public void Lifecycle_runs_in_order_with_start_before_the_first_update()
    {
        using var s = NewScene();
        var journal = s.Host.Services.GetRequiredService<Journal>();
        var n = s.Add("n");
        var r = n.AddBehaviour<Recorder>();
        // The node is already live, so both callbacks ran inside `AddBehaviour`; the tag is still
        // empty at that point.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, journal.Lines);
        s.Host.RunFrames(2);
        n.SetActive(false);
        // No line is expected from this frame, because an inactive node gets no Update.
        s.Host.Step();
        n.SetActive(true);
        s.World.NotifyFocus(false);
        Node.Destroy(n);
        Assert.False(r.IsDestroyed);            // destroyed at the end of the frame
        s.Host.Step();
        // Enabling again adds OnEnable but no second Awake or Start. The node marked for
        // destruction still gets its Update in that last frame, and OnDisable comes before
        // OnDestroy.
        Assert.Equal(new[]
        {
            ":Awake", ":OnEnable", ":Start", ":Update", ":Update", ":OnDisable", ":OnEnable", ":FocusFalse",
            ":Update", ":OnDisable", ":OnDestroy",
        }, journal.Lines);
        Assert.True(n.IsDestroyed);
    }

    [Fact]
    public void Awake_waits_until_the_node_is_active_in_a_live_tree()
    {
        using var s = NewScene();
        var journal = s.Host.Services.GetRequiredService<Journal>();
        // Made without a parent, so the node is outside the live tree although it is not switched
        // off.
        var detached = new Node(s.World, "template");
        detached.AddBehaviour<Recorder>().Tag = "t";
        var hidden = s.Add("hidden");
        hidden.SetActive(false);
        var child = s.Add("child", hidden);
        // The child's own active flag is untouched; it sleeps because its parent is inactive.
        child.AddBehaviour<Recorder>().Tag = "c";
        s.Host.Step();
        Assert.Empty(journal.Lines);
        hidden.SetActive(true);
        detached.SetParent(s.Root);
        // No frame runs between the two changes and this check, so waking happens inside
        // `SetActive` and `SetParent`. Start is missing because it waits for a frame.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "t:Awake", "t:OnEnable" }, journal.Lines);
    }

    [Fact]
    public void Scene_builder_sets_fields_before_awake()
    {
        using var s = NewScene();
        var journal = s.Host.Services.GetRequiredService<Journal>();
        s.World.Scenes.Register("Built", scene =>
        {
            // The tag is set after `AddBehaviour` returns, yet the Awake line carries it, so
            // behaviours made in a builder wake only once the builder is done.
            var r = new Node("a", scene.Root).AddBehaviour<Recorder>();
            r.Tag = "built";
        });
        s.World.Scenes.Load("Built");
        Assert.Empty(journal.Lines);            // the load happens at the start of the next frame
        s.Host.Step();
        Assert.Equal(new[] { "built:Awake", "built:OnEnable", "built:Start", "built:Update" }, journal.Lines);
    }

    [Fact]
    public void A_child_built_before_attaching_wakes_with_its_fields_set()
    {
        using var s = NewScene();
        var journal = s.Host.Services.GetRequiredService<Journal>();
        // The callback fills the node before it joins the live tree. Attached first, the recorder
        // would have woken with an empty tag and written ":Awake".
        s.Root.AddBuiltChild("panel", n => n.AddBehaviour<Recorder>().Tag = "panel");
        Assert.Equal(new[] { "panel:Awake", "panel:OnEnable" }, journal.Lines);
    }

    /// <summary>
    /// Shared by all `Injected` instances of a scene and raised in their constructor, so it numbers
    /// them in order of construction.
    /// </summary>
    private sealed class Counter
    {
        public int Made;
    }

    /// <summary>
    /// Covers the kinds of field a copy must handle: injected services, plain values, references to
    /// nodes and behaviours, a list, and a field marked as not copied.
    /// </summary>
    private sealed class Injected : Behaviour
    {
        public Injected(Journal journal, Counter counter)
        {
            Journal = journal;
            counter.Made++;
            Instance = counter.Made;
        }

        public readonly Journal Journal;
        public readonly int Instance;
        public float Speed;
        public string Title = "";
        public Node? Target;
        public Injected? Peer;
        public List<Node> Items = new();
        /// <summary>
        /// Keeps its default in a copy, whatever the template holds: 7 there, 0 in the copy.
        /// </summary>
        [NotCopied] public int Cache;
    }

    [Fact]
    public void Copies_of_templates_are_built_again_through_the_container()
    {
        using var s = new TestScene(c => c.AddSingleton<Journal>().AddSingleton<Counter>());
        var template = new Node(s.World, "Coin");
        var icon = new Node("Icon", template);
        var outside = s.Add("Outside");
        var a = template.AddBehaviour<Injected>();
        var b = icon.AddBehaviour<Injected>();
        // `Target`, `Peer` and the first item point inside the template and the second item points
        // outside, so one copy shows both remapped and kept references.
        a.Speed = 3.5f; a.Title = "coin"; a.Target = icon; a.Peer = b; a.Items = new List<Node> { icon, outside }; a.Cache = 7;
        b.Target = outside;

        var copy = Node.Instantiate(template, s.Root);
        var ca = copy.GetBehaviour<Injected>()!;
        var cb = copy.Find("Icon")!.GetBehaviour<Injected>()!;
        Assert.NotSame(a, ca);
        Assert.Same(s.Host.Services.GetRequiredService<Journal>(), ca.Journal);
        // The template's behaviours took numbers 1 and 2. A copied field would give 1 here, so a
        // number above 2 proves a new construction.
        Assert.True(ca.Instance > b.Instance);   // its own constructor ran
        Assert.Equal((3.5f, "coin", 0), (ca.Speed, ca.Title, ca.Cache));
        Assert.Same(copy.Find("Icon"), ca.Target);   // remapped into the copy
        Assert.Same(cb, ca.Peer);
        Assert.Equal(new[] { copy.Find("Icon")!, outside }, ca.Items);
        Assert.Same(outside, cb.Target);             // outside the template: kept
        // The list is a new object, so adding to the copy's items leaves the template's alone.
        Assert.NotSame(a.Items, ca.Items);
        Assert.True(copy.IsLive && !template.IsLive);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_or_the_local_one()
    {
        using var s = NewScene();
        var a = s.Add("a");
        a.Rect.Place(new(0, 0), new(100, 200), new(300, 300));
        // The parent is scaled by 2, so keeping the child's world size needs a local scale of 1 /
        // 2 = 0.5, as checked below.
        a.Rect.LocalScale = new(2, 2);
        var b = s.Add("b");
        b.Rect.Place(new(0.5f, 0.5f), new(10, 20), new(50, 50));
        var world = b.Rect.Position;
        b.SetParent(a, worldPositionStays: true);
        Assert.Equal(world.X, b.Rect.Position.X, 3);
        Assert.Equal(world.Y, b.Rect.Position.Y, 3);
        Assert.Equal(0.5f, b.Rect.LocalScale.X, 4);
        // Read after the first move, so it is the offset relative to `a` and not the (10, 20) set
        // at the start.
        var anchored = b.Rect.AnchoredPosition;
        b.SetParent(s.Root, worldPositionStays: false);
        Assert.Equal(anchored, b.Rect.AnchoredPosition);
        // With the local placement kept, the child lies at the same offset from the root's centre,
        // (540, 960), because its anchor is the middle of the parent.
        Assert.Equal(new Vector2(540, 960) + anchored, b.Rect.Position);
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_time_and_keeps_the_earliest_request()
    {
        using var s = NewScene();
        var note = s.Add("note");
        var other = s.Add("other");
        Node.Destroy(note, 2f);
        // Three requests for one node at 3, 1 and 5 seconds: the shorter one replaces the longer,
        // and the later, longer one does not push it back.
        Node.Destroy(other, 3f);
        Node.Destroy(other, 1f);
        Node.Destroy(other, 5f);
        s.Host.RunFrames(9);                     // t = 0.9
        Assert.True(other.IsAlive);
        s.Host.RunFrames(1);                     // t = 1.0
        Assert.True(other.IsDestroyed);
        s.Host.RunFrames(9);
        Assert.True(note.IsAlive);
        s.Host.RunFrames(1);                     // t = 2.0
        Assert.True(note.IsDestroyed);
        Assert.Null(s.Root.Find("note"));
    }

    [Fact]
    public void Kept_nodes_survive_scene_loads_until_destroyed_together()
    {
        using var s = NewScene();
        var kept = s.Add("Pusher");
        Node.DontDestroyOnLoad(kept);
        var plain = s.Add("Plain");
        s.World.Scenes.ReloadActive();
        // `ReloadActive` only asks for the load; the step carries it out, which destroys the plain
        // node and spares the kept one.
        s.Host.Step();
        Assert.True(plain.IsDestroyed);
        Assert.True(kept.IsLive);
        Assert.Same(kept, s.World.FindNode("Pusher"));
        s.World.Scenes.DestroyKept();
        // No frame runs in between, so `DestroyKept` destroys at once, unlike `Node.Destroy`.
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Preloaded_scene_waits_for_its_activation()
    {
        using var s = NewScene();
        s.World.Scenes.Register("Main", scene => new Node("MainThing", scene.Root));
        var pre = s.World.Scenes.Preload("Main");
        // Several frames pass to show that the preload does not activate by itself: the old scene
        // stays active and the new scene's node cannot be found.
        s.Host.RunFrames(3);
        Assert.Equal("Test", s.World.Scenes.ActiveName);
        Assert.Null(s.World.FindNode("MainThing"));
        pre.AllowActivation = true;
        s.Host.Step();
        Assert.Equal("Main", s.World.Scenes.ActiveName);
        Assert.NotNull(s.World.FindNode("MainThing"));
    }

    [Fact]
    public void Finding_behaviours_on_ancestors_children_and_the_scene()
    {
        using var s = NewScene();
        var a = s.Add("a");
        var b = s.Add("b", a);
        var c = s.Add("c", b);
        var ra = a.AddBehaviour<Recorder>();
        var rc = c.AddBehaviour<Recorder>();
        Assert.Same(ra, b.GetBehaviourInParent<Recorder>());
        // The search upwards starts at the node itself, so `c` finds its own recorder before the
        // one on `a`.
        Assert.Same(rc, c.GetBehaviourInParent<Recorder>());
        Assert.Same(rc, b.GetBehaviourInChildren<Recorder>());
        b.SetActive(false);
        // `c` is still active by its own flag, but lies under the inactive `b`, so the default
        // search skips it.
        Assert.Null(b.GetBehaviourInChildren<Recorder>());
        Assert.Same(rc, b.GetBehaviourInChildren<Recorder>(includeInactive: true));
        Assert.Same(ra, s.World.FindBehaviour<Recorder>());
        Assert.Same(c, a.FindPath("b/c"));
        // A path step without a matching child gives null and no exception. The path above was
        // found through the inactive `b`, so paths ignore the active state.
        Assert.Null(a.FindPath("b/x"));
    }

    [Fact]
    public void A_headless_run_that_never_reaches_its_condition_fails_at_its_bound_naming_what_it_waited_for()
    {
        using var s = new TestScene();
        var frames = 0;
        s.World.Scenes.Active!.Root.AddBehaviour<FrameCounter>().Tick = () => frames++;

        var byFrames = Assert.Throws<TimeoutException>(() => s.Host.StepUntil(() => false, 25, "a door that never opens"));
        Assert.Equal("Not reached in 25 frames: a door that never opens", byFrames.Message);
        // The limit is exact: all 25 frames ran before the exception, and no more.
        Assert.Equal(25, frames);

        var byTime = Assert.Throws<TimeoutException>(() => s.Host.RunUntil(() => false, "a bell that never rings", 0.05f));
        // The number of frames run is part of the message but not fixed, so only the text before
        // and after it is compared.
        Assert.StartsWith("Timed out after 0.05 s (", byTime.Message, StringComparison.Ordinal);
        Assert.EndsWith("frames) waiting for: a bell that never rings", byTime.Message, StringComparison.Ordinal);
        // The overload without a description reports the timeout by returning false and does not
        // throw.
        Assert.False(s.Host.RunUntil(() => false, 0.05f));

        // A condition already met runs no frame.
        frames = 0;
        s.Host.StepUntil(() => true, 25, "nothing");
        s.Host.RunUntil(() => true, "nothing", 0.05f);
        Assert.Equal(0, frames);
        // The condition is tested after each frame, so the run stops right at the third one, well
        // below the limit.
        s.Host.StepUntil(() => frames == 3, 25, "three frames");
        Assert.Equal(3, frames);
    }

    private sealed class FrameCounter : Behaviour
    {
        public Action? Tick;
        protected override void Update() => Tick?.Invoke();
    }
}
