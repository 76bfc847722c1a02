/*
 * Builds a fixed tree of nodes and endless tweens on a headless host, for measuring the engine's
 * frame cost without a window. The constructor registers Build as a scene, loads it, runs one step
 * and checks the node and tween counts before any caller can use it. Callers then alternate
 * Update, which advances the world by a fixed sixtieth of a second, and Draw, which fills the one
 * shared DrawList. The instance owns the host, so it must be disposed when measuring ends.
 */
using System.Numerics;
using Banknotes.Engine;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Benchmarks.Engine;

/// <summary>
/// A screen-like tree of 500 nodes (panels with layout groups, images, rich-text labels, buttons, a
/// spinner behaviour) with 100 tweens that never end, so every frame is the steady state.
/// </summary>
internal sealed class BusyScene : IDisposable
{
    /// <summary>
    /// The sum is root 1, background 1, nine panels of 55 nodes (495), and "Extra" with its two
    /// children (3). A change to Build must keep this total or the constructor throws.
    /// </summary>
    public const int NodeCount = 500;
    public const int TweenCount = 100;

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the turn per second stays the same whatever the step
        /// length.
        /// </summary>
        protected override void Update() => Rect.LocalRotation -= 200f * Time.DeltaTime;
    }

    public BusyScene()
    {
        Host = new HeadlessHost();
        Host.World.Scenes.Register("Busy", Build);
        Host.World.Scenes.LoadNow("Busy");
        Host.Step();
        // Stops the run when Build and the constants disagree, since the printed counts and the
        // figures would otherwise describe different trees.
        if (CountNodes(Host.World.Scenes.Active!.Root) != NodeCount) throw new InvalidOperationException("The scene must hold exactly 500 nodes");
        if (Host.World.Tweens.ActiveCount != TweenCount) throw new InvalidOperationException("The scene must run exactly 100 tweens");
    }

    public HeadlessHost Host { get; }
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// Counts the node itself plus its whole subtree, so a leaf gives 1.
    /// </summary>
    private static int CountNodes(Node n)
    {
        int c = 1;
        foreach (var k in n.Children) c += CountNodes(k);
        return c;
    }

    private static void Build(Scene scene)
    {
        var gold = Color.FromHex("#f5c542");
        // Runs on across panels: the 53 items of panel 0 and the first 47 of panel 1 take all 100
        // tweens, and later panels get none.
        int tweens = 0;
        var bg = new Node("Background", scene.Root);          // 2 nodes with the root
        bg.Rect.Stretch();
        var bgImage = bg.AddBehaviour<Image>();
        bgImage.Color = Color.FromHex("#0f3d2e");
        bgImage.GradientBottom = Color.FromHex("#1f6b4a");
        for (int p = 0; p < 9; p++)                           // 9 panels of 1 + 1 header + 53 items = 495
        {
            var panel = new Node("Panel" + p, scene.Root);
            // Three columns and three rows, by remainder and whole division. Panel 5 is column 2,
            // row 1, so its position is (720, 660).
            panel.Rect.Place(Vector2.Zero, new Vector2(20 + (p % 3) * 350, 40 + (p / 3) * 620), new Vector2(340, 600), Vector2.Zero);
            var pi = panel.AddBehaviour<Image>();
            pi.Color = Color.FromHex("#0b2a20").WithAlpha(0.88f);
            pi.CornerRadius = 28;
            pi.OutlineWidth = 4;
            pi.OutlineColor = gold;
            panel.AddBehaviour<RectMask>();
            var layout = panel.AddBehaviour<VerticalLayout>();
            layout.Spacing = 2;
            var header = new Node("Header", panel);
            header.Rect.SizeDelta = new Vector2(0, 40);
            var hl = header.AddBehaviour<Label>();
            hl.Text = "Панель <color=#f5c542><b>" + p + "</b></color>";
            for (int i = 0; i < 53; i++)
            {
                var item = new Node("Item" + i, panel);
                item.Rect.SizeDelta = new Vector2(0, 9);
                // Each kind adds an Image or a Label, which the tween code below relies on when it
                // looks up a Graphic.
                switch (i % 4)
                {
                    case 0:
                        var img = item.AddBehaviour<Image>();
                        img.Color = gold;
                        img.CornerRadius = 4;
                        break;
                    case 1:
                        var l = item.AddBehaviour<Label>();
                        l.FontSize = 8;
                        l.Text = "<b>+" + i + "$</b> в сек.";
                        break;
                    case 2:
                        item.AddBehaviour<Image>().FillMethod = FillMethod.Horizontal;
                        item.AddBehaviour<Button>();
                        break;
                    default:
                        item.AddBehaviour<Image>();
                        item.AddBehaviour<Spinner>();
                        break;
                }
                if (tweens >= TweenCount) continue;
                // Endless loops: the figures are of a steady state, not of starting tweens.
                switch (tweens % 4)
                {
                    // The duration grows with the item index, 0.5 for item 0 and 0.54 for item 4,
                    // so these loops do not all turn at the same moment.
                    case 0: item.DoScale(1.2f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: item.DoAnchorPosX(10f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                    case 2:
                        // Looked up by the base type because the item may be either kind. In panel
                        // 0 the tween number equals i, so fades land on buttons; in panel 1 it is
                        // 53 + i, so item 1 (54 % 4 = 2) is a label.
                        var g = item.GetBehaviour<Graphic>()!;
                        g.DoFade(0.2f, 0.9f).SetLoops(-1, LoopType.Yoyo);
                        break;
                    default:
                        var gi = item.GetBehaviour<Graphic>()!;
                        gi.DoColor(new Color(1, 0, 0), 1.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                        break;
                }
                tweens++;
            }
        }
        var extra = new Node("Extra", scene.Root);            // brings the count to 500 with the root
        for (int i = 0; i < 2; i++) new Node("Spare" + i, extra).AddBehaviour<Image>();
    }

    /// <summary>One frame of game logic (input, updates, routines, tweens, queue, layout).</summary>
    public void Update() => Host.World.Step(1f / 60f);

    /// <summary>Fills the draw list as the window would.</summary>
    public void Draw() => Host.World.Draw(DrawList);

    public void Dispose() => Host.Dispose();
}
