/*
 * Drives the input system with simulated pointer, key and text events and checks hit testing,
 * buttons, selection, scrolling, text entry and the back key. Hit tests are asked directly and
 * answer at once. The other tests queue an event and then step the host before they look at the
 * result, either by hand or through helpers such as Tap and Drag. Coordinates are canvas units
 * with y growing downwards, so an upward drag has a negative y.
 */
using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// The anchor is the parent's top-left corner and the pivot is the middle, so center is
    /// measured from that corner. Without a graphic the node has nothing to hit itself and serves
    /// only as a container.
    /// </summary>
    private static Node Box(TestScene s, string name, Vector2 center, Vector2 size, Node? parent = null, bool graphic = true)
    {
        var n = s.Add(name, parent);
        n.Rect.Place(Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));
        if (graphic) n.AddBehaviour<Image>();
        return n;
    }

    [Fact]
    public void Hit_test_takes_the_topmost_and_honours_groups_masks_and_targets()
    {
        using var s = new TestScene();
        var back = Box(s, "back", new(500, 500), new(400, 400));
        var panel = Box(s, "panel", new(500, 500), new(200, 200), graphic: false);
        var front = Box(s, "front", new(100, 100), new(100, 100), panel);   // centred in the panel
        var p = new Vector2(500, 500);

        // The front box spans 450 to 550, the panel 400 to 600 and the back box 300 to 700 on both
        // axes. Point (500, 500) is in all three, and (360, 360) only in the back one.
        Assert.Same(front, s.World.Input.HitTest(p));
        Assert.Same(back, s.World.Input.HitTest(new(360, 360)));
        Assert.Null(s.World.Input.HitTest(new(900, 900)));

        var group = panel.AddBehaviour<AlphaGroup>();
        group.Alpha = 0f;                                 // invisible still catches touches
        Assert.Same(front, s.World.Input.HitTest(p));
        group.BlocksHit = false;                          // the subtree lets touches through
        Assert.Same(back, s.World.Input.HitTest(p));
        group.BlocksHit = true;
        // With its only graphic not a target, the front box is skipped and the touch reaches what
        // lies behind it.
        front.GetBehaviour<Image>()!.RaycastTarget = false;
        Assert.Same(back, s.World.Input.HitTest(p));
        front.GetBehaviour<Image>()!.RaycastTarget = true;

        // A child sticking out of a masked parent is not hit outside the mask.
        var big = Box(s, "big", new(0, 0), new(600, 600), front);   // centred on front's top-left (450, 450)
        Assert.Same(big, s.World.Input.HitTest(new(590, 590)));
        panel.AddBehaviour<RectMask>();
        // The big box spans 150 to 750, so (620, 620) is inside it but outside the panel's mask,
        // which ends at 600. The back box gets the touch instead.
        Assert.Same(back, s.World.Input.HitTest(new(620, 620)));
        // An inactive parent takes its whole subtree out of hit testing.
        panel.SetActive(false);
        Assert.Same(back, s.World.Input.HitTest(p));
    }

    [Fact]
    public void Rotated_and_scaled_nodes_are_hit_where_they_are_drawn()
    {
        using var s = new TestScene();
        var bar = Box(s, "bar", new(500, 500), new(400, 20));
        Assert.Same(bar, s.World.Input.HitTest(new(680, 500)));
        bar.Rect.LocalRotation = 90f;
        Assert.Null(s.World.Input.HitTest(new(680, 500)));
        // The bar reaches 200 units from its centre along its length but only 10 across. A quarter
        // turn therefore swaps the result: 180 to the right now misses and 180 below now hits.
        Assert.Same(bar, s.World.Input.HitTest(new(500, 680)));
        bar.Rect.RotationY = 90f;                          // edge-on: nothing to touch
        Assert.Null(s.World.Input.HitTest(new(500, 500)));
    }

    [Fact]
    public void Button_clicks_on_release_over_it_unless_dragged_or_not_interactable()
    {
        using var s = new TestScene();
        var n = Box(s, "button", new(300, 300), new(200, 100));
        var button = n.AddBehaviour<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        s.World.Input.PointerDown(new(300, 300));
        s.Host.Step();
        // While it is held down the button shrinks to 0.96 of its size, and the release has to
        // restore exactly 1.
        Assert.Equal(0.96f, n.Rect.LocalScale.X, 4);
        Assert.True(button.IsPressed);
        s.World.Input.PointerUp(new(300, 300));
        s.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1f, n.Rect.LocalScale.X, 4);

        // The drag starts and ends inside the button, which spans 200 to 400 in x, so only the
        // movement can be what cancels the click.
        s.Host.Drag(new(250, 300), new(350, 300));         // moved past the drag threshold
        s.Host.Tap(new(600, 600));                         // elsewhere
        Assert.Equal(1, clicks);

        var group = n.AddBehaviour<AlphaGroup>();
        // The button's own flag is still on here: a group that is not interactable is enough to
        // block it. The next case turns the two round.
        group.Interactable = false;
        s.Host.TapOn(n);
        Assert.Equal(1, clicks);
        group.Interactable = true;
        button.Interactable = false;
        s.Host.TapOn(n);
        Assert.Equal(1, clicks);
        button.Interactable = true;
        // A last tap with both flags on shows that the button was blocked, not broken, by the
        // earlier cases.
        s.Host.TapOn(n);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Button_tints_its_image_by_state_and_swaps_sprites()
    {
        using var s = new TestScene();
        var n = s.Add("b");
        n.Rect.Place(Vector2.Zero, new(300, 300), new(200, 100), new(0.5f, 0.5f));
        // The order matters: the button has to find an image that is added after it.
        var button = n.AddBehaviour<Button>();                 // before its image
        var img = n.AddBehaviour<Image>();
        img.Color = Rendering.Color.FromHex("#f5c542");
        button.PressedColor = new Rendering.Color(0.5f, 0.5f, 0.5f);
        s.World.Input.PointerDown(new(300, 300));
        s.Host.Step();
        // The state colour goes into Tint, kept apart from Color, so releasing can reset it to
        // white without having to remember the image's own colour.
        Assert.Equal(button.PressedColor, img.Tint);
        Assert.Equal(Rendering.Color.FromHex("#f5c542"), img.Color);   // its own colour untouched
        s.World.Input.PointerUp(new(300, 300));
        s.Host.Step();
        Assert.Equal(Rendering.Color.White, img.Tint);

        var normal = s.World.Textures.FromRgba(new byte[4], 1, 1);
        var pressed = s.World.Textures.FromRgba(new byte[4], 1, 1);
        img.Texture = normal;
        // From here a press replaces the texture, so the button must put back the one the image
        // had before it.
        button.Transition = Transition.SpriteSwap;
        button.PressedTexture = pressed;
        s.World.Input.PointerDown(new(300, 300));
        s.Host.Step();
        Assert.Same(pressed, img.Texture);
        s.World.Input.PointerUp(new(300, 300));
        s.Host.Step();
        Assert.Same(normal, img.Texture);
    }

    [Fact]
    public void Selectable_selects_reports_every_bit_of_movement_and_deselects()
    {
        using var s = new TestScene();
        var n = Box(s, "note", new(540, 1600), new(760, 360));
        var sel = n.AddBehaviour<Selectable>();
        var log = new List<string>();
        var sum = Vector2.Zero;
        sel.OnSelected.AddListener(() => log.Add("select"));
        sel.OnDeselected.AddListener(() => log.Add("deselect"));
        sel.OnDelta.AddListener(d => sum += d);

        s.World.Input.PointerDown(new(540, 1600));
        s.Host.Step();
        Assert.True(sel.IsSelected);
        foreach (var y in new[] { 1597f, 1590f, 1560f, 1500f })
        {
            s.World.Input.PointerMove(new(544, y));
            s.Host.Step();
        }
        // The moves run from (540, 1600) to (544, 1500). The first of them is only (4, -3), yet it
        // is part of the sum, so movement made before the drag is recognised is delivered later.
        Assert.Equal(new Vector2(4, -100), sum);           // nothing lost to the drag threshold
        sel.Deselect();                                    // the throw deselects
        s.World.Input.PointerUp(new(544, 1500));
        s.Host.Step();
        // Deselecting by code while the pointer is down must raise the event once; the release
        // after it adds no second one.
        Assert.Equal(new[] { "select", "deselect" }, log);
    }

    /// <summary>
    /// The pointer moves 3 units twice, so the sum is either 0 or -6 depending on the threshold
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]       // a 6-unit move is below the drag threshold: nothing is reported
    [InlineData(false, -6f)]     // without the threshold every unit from the press counts
    public void Selectable_reports_a_move_shorter_than_the_drag_threshold_only_without_it(bool useThreshold, float reported)
    {
        using var s = new TestScene();
        var n = Box(s, "note", new(540, 1600), new(760, 360));
        var sel = n.AddBehaviour<Selectable>();
        sel.UseDragThreshold = useThreshold;
        var sum = Vector2.Zero;
        sel.OnDelta.AddListener(d => sum += d);

        s.World.Input.PointerDown(new(540, 1600));
        s.Host.Step();
        s.World.Input.PointerMove(new(540, 1600));     // no movement yet: no report
        s.Host.Step();
        Assert.Equal(Vector2.Zero, sum);
        s.World.Input.PointerMove(new(540, 1597));
        s.Host.Step();
        s.World.Input.PointerMove(new(540, 1594));
        s.Host.Step();
        Assert.Equal(reported, sum.Y);
    }

    /// <summary>
    /// Counts the calls it gets. Implementing the select interfaces is what makes its node
    /// selectable, with no Selectable behaviour on it.
    /// </summary>
    private sealed class Keeper : Behaviour, ISelectHandler, IDeselectHandler
    {
        public int Selected, Deselected;
        public void OnSelect() => Selected++;
        public void OnDeselect() => Deselected++;
    }

    [Fact]
    public void Selection_follows_presses_and_can_be_set_again()
    {
        using var s = new TestScene();
        var a = Box(s, "a", new(200, 200), new(100, 100));
        var ka = a.AddBehaviour<Keeper>();
        s.Host.TapOn(a);
        Assert.Same(a, s.World.Input.CurrentSelection);
        s.Host.Tap(new(900, 900));                         // nothing selectable there
        Assert.Null(s.World.Input.CurrentSelection);
        // Tapping empty space clears the selection and tells the old node, so each count is 1.
        Assert.Equal((1, 1), (ka.Selected, ka.Deselected));
        s.World.Input.SetSelected(a);
        // Selecting by code calls the same handler as a press does.
        Assert.Equal(2, ka.Selected);
    }

    [Fact]
    public void Scroll_view_drags_its_content_within_bounds_and_clips_it()
    {
        using var s = new TestScene();
        var sv = ScrollView.Create(s.Root);
        sv.Rect.Place(Vector2.Zero, new(100, 100), new(400, 600), Vector2.Zero);
        var layout = sv.Content!.AddBehaviour<VerticalLayout>();
        layout.FitContent = true;
        layout.Spacing = 10;
        for (int i = 0; i < 10; i++)
        {
            var item = new Node("item" + i, sv.Content);
            item.Rect.SizeDelta = new Vector2(0, 100);
            item.AddBehaviour<Image>();
        }
        s.Host.Step();
        // Ten items of 100 and nine gaps of 10 make 1090; the view shows 600 of it, which leaves
        // 490 to scroll.
        Assert.Equal(1090f, sv.Content.Rect.Height, 3);
        Assert.Equal(490f, sv.MaxOffset, 3);
        // With inertia off the offset equals the drag distance, 200 units here, with no glide
        // after the release.
        sv.Inertia = false;
        s.Host.Drag(new(300, 600), new(300, 400));
        Assert.Equal(200f, sv.ScrollOffset, 1);
        sv.Inertia = true;
        // From 200, another 300 would reach 500, past the limit of 490. The frames after it give
        // any overshoot or glide time to settle.
        s.Host.Drag(new(300, 600), new(300, 300), steps: 3);
        s.Host.RunFrames(30);
        Assert.Equal(490f, sv.ScrollOffset, 3);           // flung to the end and held there
        // The drag covers only 350 of the 490 units, so the glide after the release has to carry
        // the content the rest of the way to 0.
        s.Host.Drag(new(300, 300), new(300, 650), steps: 10);
        s.Host.RunFrames(20);
        Assert.Equal(0f, sv.ScrollOffset, 3);
        var list = s.Host.Draw();
        var cmds = list.Commands.ToArray();
        int push = Array.FindIndex(cmds, c => c.Kind == Rendering.DrawCommandKind.PushScissor);
        int pop = Array.FindIndex(cmds, c => c.Kind == Rendering.DrawCommandKind.PopScissor);
        // At least ten commands lie between the pair, enough for one per item image, so the
        // content is drawn inside the clip.
        Assert.True(push >= 0 && pop > push + 10);
        Assert.Equal(new Rendering.RectF(100, 100, 400, 600), cmds[push].Clip);
    }

    [Fact]
    public void Input_field_takes_typed_text_while_focused()
    {
        using var s = new TestScene();
        var n = Box(s, "field", new(500, 500), new(400, 80));
        var label = s.Add("text", n).AddBehaviour<Label>();
        var field = n.AddBehaviour<InputField>();
        field.TextLabel = label;
        field.CharacterLimit = 4;
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);
        // Typed before the field has focus, so it must be dropped and not kept for later.
        s.World.Input.TextInput('x');
        s.Host.Step();
        Assert.Equal("", field.Text);
        s.Host.TapOn(n);
        Assert.True(field.IsFocused);
        // Text and keys are handled in the order they were sent, within one step: the limit of 4
        // keeps "1234", Backspace leaves "123", and Enter ends the edit with that text.
        foreach (var ch in "12345") s.World.Input.TextInput(ch);
        s.World.Input.KeyPressed(Key.Backspace);
        s.World.Input.KeyPressed(Key.Enter);
        s.Host.Step();
        Assert.Equal("123", field.Text);
        Assert.Equal("123", ended);
        Assert.False(field.IsFocused);
        // The label shows the field's final text, so it has followed the edits.
        Assert.Equal("123", label.Text);
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        using var s = new TestScene();
        int back = 0;
        s.World.Scenes.BackPressed += () => back++;
        // The key goes through the input queue, so the event is raised during the step, and once
        // for one press.
        s.World.Input.KeyPressed(Key.Escape);
        s.Host.Step();
        Assert.Equal(1, back);
    }
}
