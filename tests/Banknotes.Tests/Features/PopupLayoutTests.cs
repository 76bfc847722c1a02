/*
 * Measures every listed popup in its final, fully shown state. One check walks the popup's node
 * tree and compares the bounds of each visible graphic with the canvas less its margin. The other
 * draws the world into a command list and works out, from the order and opacity of the fills, how
 * much of the screen behind could be seen through the panel. Both rely on ShowFully to register
 * the popups, open one and wait out its animation, as bounds and opacity taken earlier would be
 * those of a passing frame.
 */
using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.Screens;
using Banknotes.Screens.Features;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Features;

/// <summary>Every popup of the game, fully shown, stays inside the canvas with a margin and hides what lies behind it.</summary>
public class PopupLayoutTests : IClassFixture<FeatureBackend>
{
    /// <summary>What every popup keeps free at each edge of the canvas, its title and close button included.</summary>
    private const float Margin = 40f;

    private readonly FeatureBackend _backend;

    public PopupLayoutTests(FeatureBackend backend) => _backend = backend;

    /// <summary>
    /// Both theories run once per name. A popup added here must also be registered in ShowFully, or
    /// it cannot be shown.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        BonusPopupScreen.Name, UpgradesPopupScreen.Name, TournamentPopupScreen.Name,
        TournamentResultPopupScreen.FirstPlaceName, TournamentResultPopupScreen.CommonName,
        RestoreRecordAlertScreen.Name, GiftPopupScreen.Name, PosterPopupScreen.Name, SettingsPopupScreen.PopupName,
    };

    [Theory, MemberData(nameof(Names))]
    public async Task A_shown_popup_keeps_its_margin_inside_the_canvas(string name)
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("layout"),
            arrange: (t, user) => t.PassTutorial(user), configure: WebViews);
        var popup = ShowFully(game, name);
        AssertInside(game, popup, name);
    }

    [Theory, MemberData(nameof(Names))]
    public async Task Nothing_behind_a_shown_popup_reads_through_its_panel(string name)
    {
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("cover"),
            arrange: (t, user) => t.PassTutorial(user), configure: WebViews);
        var popup = ShowFully(game, name);
        var list = new DrawList();
        game.RunInFrame(() => game.World.Draw(list));
        // Copied to an array so that it can be searched from the end and indexed; a later command
        // paints over an earlier one.
        var commands = list.Commands.ToArray();

        // Everything the popup draws follows its dimmer, the veil over the whole canvas.
        var canvas = game.World.CanvasSize;
        // Takes the last unrotated pure black rectangle that covers exactly the canvas, or -1 if
        // there is none. What comes before it belongs to the screen behind.
        var dimmer = Array.FindLastIndex(commands, c => c.Kind == DrawCommandKind.Rect && c.Rotation == 0f
            && TopLeft(c) == Vector2.Zero && c.Size == canvas && c.Color.R == 0f && c.Color.G == 0f && c.Color.B == 0f);
        Assert.True(dimmer >= 0, name + ": the dimmer is drawn");
        Assert.Equal(Popup.DimmerAlpha, commands[dimmer].Color.A, 2);

        // The last fill laid over (nearly) the whole panel is its face, opaque: no veil (a shadow drawn
        // after the face, say) dulls the panel's colour.
        var panel = popup.Content.Rect.WorldBounds;
        // Slack in units at each side, so a face slightly smaller than the panel's bounds still
        // counts as covering it.
        const float Edge = 10f;
        // Searching from the end finds the topmost such fill; a translucent one laid over the real
        // face would be picked instead and fail the opacity check below.
        var face = Array.FindLastIndex(commands, c => c.Kind == DrawCommandKind.Rect && c.Rotation == 0f
            && c.Fill == FillMethod.None && TopLeft(c).X <= panel.X + Edge && TopLeft(c).Y <= panel.Y + Edge
            && TopLeft(c).X + c.Size.X >= panel.Right - Edge && TopLeft(c).Y + c.Size.Y >= panel.Bottom - Edge);
        Assert.True(face > dimmer, name + ": a fill over the whole panel");
        Assert.True(commands[face].Color.A >= 0.999f && !commands[face].Gradient,
            $"{name}: the last fill over the whole panel is {commands[face].Color}, not an opaque face");

        // Points over the whole panel, clear of its rounded corners: what shows of the screen behind
        // each is what every flat fill the popup lays over it lets through.
        const float Inset = 30f;
        // Twelve intervals give 13 points a side, 169 in all. On a panel 860 wide starting at X
        // 100, they run from 130 to 930, about 66.7 apart.
        const int Steps = 12;
        for (var i = 0; i <= Steps; i++)
        for (var j = 0; j <= Steps; j++)
        {
            var p = new Vector2(panel.X + Inset + (panel.Width - 2 * Inset) * i / Steps,
                panel.Y + Inset + (panel.Height - 2 * Inset) * j / Steps);
            // The share of the background still visible at the point. Each fill over it multiplies
            // the share by one minus its alpha: two fills of 0.5 leave 0.25, and an opaque one
            // leaves 0. The dimmer is not counted, so the popup's own fills must do the covering.
            var through = 1f;
            for (var k = dimmer + 1; k < commands.Length; k++)
            {
                ref readonly var c = ref commands[k];
                // Rotated or partly filled rectangles and other kinds of command are left out.
                // That can only make the computed share larger, so the check errs on the strict
                // side.
                if (c.Kind != DrawCommandKind.Rect || c.Rotation != 0f || c.Fill != FillMethod.None) continue;
                var topLeft = TopLeft(c);
                if (p.X < topLeft.X || p.Y < topLeft.Y || p.X > topLeft.X + c.Size.X || p.Y > topLeft.Y + c.Size.Y) continue;
                // A gradient counts with the weaker of its two alphas, the least it is sure to
                // cover.
                through *= 1f - (c.Gradient ? MathF.Min(c.Color.A, c.Color2.A) : c.Color.A);
            }
            Assert.True(through < 0.005f,
                $"{name}: at {p} of the panel {panel} the screen behind shows through at {through:P1}");
        }
    }

    /// <summary>
    /// Holds for unrotated rectangles only, which is why the callers test the rotation first. A
    /// position of (540, 960) with an origin of (100, 50) gives (440, 910).
    /// </summary>
    private static Vector2 TopLeft(in DrawCommand c) => c.Position - c.Origin;

    [Fact]
    public async Task The_upgrades_popup_lifted_for_the_tutorial_step_keeps_its_margin()
    {
        // The tutorial is not passed here, unlike in the other tests, because the popup's layout
        // for a tutorial step is the one being measured.
        await using var game = GameHarness.Start(_backend.Server, GameHarness.NewLoginId("layout-tutorial"), configure: WebViews);
        var scenes = game.Get<GameScenesService>();
        // The scene is put in place directly, with the "upgrades" tag, so the earlier tutorial
        // steps need not be played.
        game.RunInFrame(() => scenes.CurrentGameScene.Value = scenes.LoadGameScene(new GameSceneModel
        {
            Id = "u", Type = "tutorial-scene", Number = 4, ActionsRequired = 100, Tags = "upgrades", PresentName = "Кепка",
            Phrase = "Открой улучшения",
        }));
        var popup = ShowFully(game, UpgradesPopupScreen.Name);
        var screen = popup.GetContent<UpgradesContoller>()!;
        // The guide has to be visible before measuring, or its graphics would be left out of the
        // bounds.
        game.Until(() => screen.speakingHead!.ActiveSelf, "the guide over the screen");
        game.Host.RunFor(0.2f);
        AssertInside(game, popup, "Upgrades in the tutorial");
    }

    /// <summary>
    /// Replaces the web view and the link opener with test doubles, so popups that hold posters can
    /// be shown without a real browser.
    /// </summary>
    private static void WebViews(IServiceCollection services)
    {
        services.AddSingleton<IWebViewFactory>(new FakeWebViewFactory());
        services.AddSingleton<IUrlOpener>(new RecordingUrlOpener());
    }

    /// <summary>
    /// Registration comes before Show, which looks the popup up by name. The wait covers both the
    /// opening and its animation, and the last half second lets the content settle before anything
    /// is measured.
    /// </summary>
    private static Popup ShowFully(GameHarness game, string name)
    {
        var popups = game.World.Popups;
        FeaturePopups.Register(popups);
        GiftPopupScreen.Register(popups);
        PosterPopupScreen.Register(popups);
        SettingsPopupScreen.Register(popups);
        Popup? popup = null;
        game.RunInFrame(() => popup = popups.Show(name));
        Assert.NotNull(popup);
        game.Until(() => popup!.IsShowing && !popup.IsAnimatingIn, "the popup shown");
        game.Settle(0.5f);
        return popup!;
    }

    /// <summary>
    /// Half a unit of tolerance absorbs rounding: on a canvas 1080 wide, a graphic may reach from
    /// 39.5 to 1040.5. The count guards against an empty pass, since a popup that draws nothing
    /// would break no margin.
    /// </summary>
    private static void AssertInside(GameHarness game, Popup popup, string what)
    {
        var canvas = game.World.CanvasSize;
        var seen = 0;
        foreach (var (node, bounds) in Drawn(popup.Content))
        {
            seen++;
            Assert.True(bounds.X >= Margin - 0.5f && bounds.Y >= Margin - 0.5f
                        && bounds.Right <= canvas.X - Margin + 0.5f && bounds.Bottom <= canvas.Y - Margin + 0.5f,
                $"{what}: {node.Name} at {bounds} leaves the {Margin}-unit margin of the {canvas.X}x{canvas.Y} canvas");
        }
        Assert.True(seen > 0, what + " draws something");
    }

    /// <summary>The visible graphics under <paramref name="root"/>; what a mask clips counts as the mask's area.</summary>
    private static IEnumerable<(Node Node, RectF Bounds)> Drawn(Node root)
    {
        // An inactive node hides its whole subtree, and so does an alpha group at exactly 0 below;
        // a group that is only partly transparent is still measured.
        if (!root.ActiveInHierarchy) yield break;
        var graphic = root.GetBehaviour<Graphic>();
        var group = root.GetBehaviour<AlphaGroup>();
        if (group is { Alpha: 0f }) yield break;
        // A soft shadow is a shade around a panel, not a part of the popup that could be cut.
        if (graphic is { Enabled: true } && graphic.Color.A > 0f && root.Name != "Shadow")
            yield return (root, root.Rect.WorldBounds);
        // Children of a mask are not walked, as they may reach far beyond what is visible, like
        // the rows of a long list. A mask with a graphic of its own is returned twice, which does
        // no harm to the bounds check.
        if (root.GetBehaviour<RectMask>() != null)
        {
            yield return (root, root.Rect.WorldBounds);
            yield break;
        }
        // Reached even when the node itself draws nothing, because a transparent or plain
        // container can hold visible children.
        foreach (var child in root.Children)
            foreach (var drawn in Drawn(child))
                yield return drawn;
    }
}
