/*
 * Follows popups from registration to destruction: a template or builder is registered under a
 * name, `Get` makes a hidden copy, `Show` animates it in, and hiding animates it out before its
 * node is destroyed. `WithSettings` supplies a world with one registered template, and
 * `SettingsPanel` records what it saw when it woke. Tests let 0.3 s pass for an animation to
 * finish.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tests;

public class PopupTests
{
    /// <summary>
    /// Copies `Title` during `Awake`, so a test can tell whether the title was set before the wake
    /// or after it.
    /// </summary>
    private sealed class SettingsPanel : Behaviour
    {
        public string Title = "";
        public bool Awoken;
        public string? SeenInAwake;
        protected override void Awake()
        {
            Awoken = true;
            SeenInAwake = Title;
        }
    }

    private static TestScene WithSettings()
    {
        // Frames of 0.05 s are short enough to look at a popup in the middle of its animation.
        var s = new TestScene(frameSeconds: 0.05f);
        var template = new Node(s.World, "SettingsPanel");
        template.Rect.Place(new(0.5f, 0.5f), Vector2.Zero, new(600, 400));
        template.AddBehaviour<Image>();
        template.AddBehaviour<SettingsPanel>().Title = "Настройки";
        s.World.Popups.Register("Settings", template);
        return s;
    }

    [Fact]
    public void Unknown_names_give_no_popup()
    {
        using var s = WithSettings();
        Assert.Null(s.World.Popups.Get("Nope"));
        Assert.False(s.World.Popups.IsShowing("Nope"));
    }

    [Fact]
    public void Get_gives_a_new_awake_copy_that_shows_with_the_scale_in_and_dimmer()
    {
        using var s = WithSettings();
        var a = s.World.Popups.Get("Settings")!;
        var b = s.World.Popups.Get("Settings")!;
        Assert.NotSame(a.Content, b.Content);
        var panel = a.GetContent<SettingsPanel>()!;
        // Already awake after `Get`, before any `Show`, so a caller can fill the content while it
        // is hidden.
        Assert.True(panel.Awoken);
        Assert.Equal("Настройки", panel.Title);
        Assert.False(a.IsShowing);
        b.Hide();
        s.Host.Step();

        a.Show();
        Assert.True(a.IsShowing && a.IsAnimatingIn);
        // The scale drops to 0.8 within `Show` itself, so no frame is drawn at full size first.
        Assert.Equal(0.8f, a.Content.Rect.LocalScale.X, 4);
        s.Host.RunFor(0.1f);
        // The upper bound is above 1 to leave room for an overshoot.
        Assert.InRange(a.Content.Rect.LocalScale.X, 0.8f, 1.1f);
        s.Host.RunFor(0.15f);
        Assert.False(a.IsAnimatingIn);
        Assert.Equal(1f, a.Content.Rect.LocalScale.X, 4);
        Assert.Equal(0.55f, a.Dimmer.Color.A, 4);
        Assert.Equal(new Rendering.Color(0, 0, 0, 0.55f), a.Dimmer.Color);
        Assert.True(s.World.Popups.IsShowing("Settings"));
    }

    [Fact]
    public void A_popup_built_by_code_wakes_after_its_builder_set_it()
    {
        using var s = WithSettings();
        s.World.Popups.Register("Built", parent =>
        {
            var n = new Node("Content", parent);
            n.AddBehaviour<SettingsPanel>().Title = "set by the builder";
            return n;
        });
        var panel = s.World.Popups.Get("Built")!.GetContent<SettingsPanel>()!;
        Assert.True(panel.Awoken);
        // Had `Awake` run inside `AddBehaviour`, the title seen would be the initial one, as the
        // builder sets it a moment later.
        Assert.Equal("set by the builder", panel.SeenInAwake);
    }

    [Fact]
    public void A_click_outside_closes_the_popup_unless_switched_off()
    {
        using var s = WithSettings();
        var p = s.World.Popups.Show("Settings")!;
        s.Host.RunFor(0.3f);
        s.Host.TapOn(p.Content);
        Assert.True(p.IsShowing);
        // The switch is changed while the popup is open, so it has to be read at the click and not
        // at `Show`.
        s.World.Popups.CloseOnOutsideClick = false;
        s.Host.Tap(new(50, 50));                 // outside the content
        Assert.True(p.IsShowing);
        s.World.Popups.CloseOnOutsideClick = true;
        s.Host.Tap(new(50, 50));
        Assert.False(p.IsShowing);
        // `IsShowing` goes false at the click, but the node lives on until the closing animation
        // ends.
        s.Host.RunFor(0.3f);
        Assert.True(p.Node.IsDestroyed);
        Assert.Empty(s.World.Popups.Open);
    }

    [Fact]
    public void HideAll_hides_every_popup_of_a_name_with_its_animation()
    {
        using var s = WithSettings();
        var a = s.World.Popups.Show("Settings")!;
        var b = s.World.Popups.Show("Settings")!;
        s.Host.RunFor(0.3f);
        int hidden = 0;
        a.OnHidden.AddListener(() => hidden++);
        s.World.Popups.HideAll("Settings");
        Assert.False(s.World.Popups.IsShowing("Settings"));
        // One frame of 0.05 s is too short for the closing animation, so the node must still
        // exist.
        s.Host.Step();
        Assert.False(a.Node.IsDestroyed);        // still animating out
        s.Host.RunFor(0.3f);
        Assert.True(a.Node.IsDestroyed && b.Node.IsDestroyed);
        Assert.Equal(1, hidden);
    }
}
