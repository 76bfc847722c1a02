/*
 * Checks the path from nodes to draw commands: placement, rotation, fills, shaders, rich text,
 * wrapping, shrinking and layout groups, and also how picture sizes are read. Each test builds a
 * small tree in a headless scene, then inspects the command list, a label's runs or the resulting
 * rectangles. No pixels are compared. Some layouts need a host step before their results are read,
 * while others are asked for directly, and expected positions follow from the sizes set in the
 * test.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tests;

public class DrawingTests
{
    /// <summary>
    /// Copies the commands into an array, so one frame's result can be indexed and kept. Drawing
    /// does not advance the scene by a step.
    /// </summary>
    private static DrawCommand[] Draw(TestScene s) => s.Host.Draw().Commands.ToArray();

    [Fact]
    public void Images_are_placed_in_canvas_units_with_group_alpha_and_rotation()
    {
        using var s = new TestScene();
        var parent = s.Add("p");
        parent.Rect.Place(Vector2.Zero, new(200, 300), new(400, 200), Vector2.Zero);   // top-left at (200, 300)
        parent.AddBehaviour<AlphaGroup>().Alpha = 0.5f;
        var n = s.Add("img", parent);
        n.Rect.Place(new(0.5f, 0.5f), new(10, 0), new(100, 50));
        n.Rect.LocalScale = new(2, 2);
        n.Rect.LocalRotation = 30f;
        var img = n.AddBehaviour<Image>();
        img.Color = Color.FromHex("#f5c542");
        img.CornerRadius = 24;
        var c = Assert.Single(Draw(s));
        Assert.Equal(DrawCommandKind.Rect, c.Kind);
        // The parent's centre is (200 + 400 / 2, 300 + 200 / 2) = (400, 400), and the node's
        // offset adds 10 in x.
        Assert.Equal(new Vector2(410, 400), c.Position);   // the pivot
        Assert.Equal(new Vector2(200, 100), c.Size);
        // Scale is already applied to size, origin and corner radius: 100 x 50 at scale 2 is 200 x
        // 100, its centre pivot lies at (100, 50), and radius 24 becomes 48.
        Assert.Equal(new Vector2(100, 50), c.Origin);
        Assert.Equal(30f, c.Rotation, 3);
        Assert.Equal(48f, c.CornerRadius, 3);
        // The group's 0.5 multiplies the image's own alpha of 1, while the red channel stays as
        // set, so alpha is not premultiplied here.
        Assert.Equal(0.5f, c.Color.A, 4);
        Assert.Equal(Color.FromHex("#f5c542").R, c.Color.R, 4);
    }

    [Fact]
    public void A_card_turned_about_y_narrows_to_its_edge_and_edge_on_draws_nothing()
    {
        using var s = new TestScene();
        var n = s.Add("card");
        n.Rect.Place(new(0.5f, 0.5f), Vector2.Zero, new(300, 400));
        var face = n.AddBehaviour<Image>();
        face.CornerRadius = 20;
        face.OutlineWidth = 4;
        var mark = s.Add("mark", n);
        mark.Rect.Place(new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        mark.AddBehaviour<Label>().Text = "$";
        n.Rect.RotationY = 60f;
        // The width shrinks by the cosine of the turn: 300 x cos 60° = 150. Index 0 is the card's
        // face, since a parent is drawn before its children.
        Assert.Equal(150f, Draw(s)[0].Size.X, 3);
        // Edge-on, a face has no width: a shape drawn there would still show its soft edge and outline
        // as a line, and a flattened text would be drawn at its natural width.
        n.Rect.RotationY = 90f;
        Assert.Empty(Draw(s));
        // Zero horizontal scale must hide the card just as the edge-on turn does; the rotation
        // goes back to 0 so that only the scale can be the cause.
        n.Rect.LocalScale = new(0, 1.15f);
        n.Rect.RotationY = 0f;
        Assert.Empty(Draw(s));
        n.Rect.LocalScale = Vector2.One;
        n.Rect.RotationY = 180f;
        // At 180° the card has its full width again, and only IsBackFacing tells it from the
        // front.
        Assert.Equal(300f, Draw(s)[0].Size.X, 3);
        Assert.True(n.Rect.IsBackFacing);
    }

    /// <summary>
    /// A quarter of a 400 wide bar is 100. Filled from the start it covers x 0 to 100 and texture 0
    /// to 0.25; filled from the end it covers x 300 to 400 and texture 0.75 to 1, so the picture is
    /// cut and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0.25f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 0.75f, 0.25f)]
    public void Horizontal_fill_cuts_the_quad_and_its_texture(FillMethod method, bool fromEnd, float amount, float uvX, float uvW)
    {
        using var s = new TestScene();
        var n = s.Add("bar");
        n.Rect.Place(Vector2.Zero, Vector2.Zero, new(400, 40), Vector2.Zero);
        var img = n.AddBehaviour<Image>();
        img.Texture = s.World.Textures.FromRgba(new byte[16], 2, 2);
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        var c = Draw(s)[0];
        Assert.Equal(DrawCommandKind.Texture, c.Kind);
        Assert.Equal(400 * amount, c.Size.X, 3);
        Assert.Equal((uvX, uvW), (c.Uv.X, c.Uv.Width));
        // Position is the pivot, so subtracting the origin gives the left edge wherever the pivot
        // sits.
        Assert.Equal(fromEnd ? 300f : 0f, c.Position.X - c.Origin.X, 3);
    }

    [Fact]
    public void Radial_fill_and_shader_reach_the_host()
    {
        using var s = new TestScene();
        var n = s.Add("timer");
        var img = n.AddBehaviour<Image>();
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.3f;
        img.Material = new Material("hologram");
        img.Material.SetFloat("_Hologram_Value_1", 0.6f);
        var cmds = Draw(s);
        // A material wraps its image in a begin and end pair, so the shader applies to this one
        // command only.
        Assert.Equal(new[] { DrawCommandKind.BeginShader, DrawCommandKind.Rect, DrawCommandKind.EndShader }, cmds.Select(c => c.Kind));
        // A radial fill is not cut into geometry here: the command carries the method and amount
        // for the host to draw.
        Assert.Equal((FillMethod.Radial360, 0.3f), (cmds[1].Fill, cmds[1].FillAmount));
        Assert.Equal(0.6f, cmds[0].Material!.GetFloat("_Hologram_Value_1"));
        img.FillAmount = 0f;
        // The expected count works out to 0: an empty fill drops the shader pair too, not just the
        // rectangle.
        Assert.Equal(new[] { DrawCommandKind.BeginShader, DrawCommandKind.EndShader }.Length - 2, Draw(s).Length);
    }

    [Fact]
    public void Rich_text_becomes_runs_with_their_own_colour_weight_and_size()
    {
        using var s = new TestScene();
        var n = s.Add("label");
        n.Rect.Place(Vector2.Zero, Vector2.Zero, new(2000, 100), Vector2.Zero);
        var label = n.AddBehaviour<Label>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.UpperLeft;
        label.Color = Color.White;
        label.Text = "Рекорд <color=#f5c542><b>12</b></color> <size=20>$</size> <i>x</i>";
        var runs = label.Runs;
        // Every change of style starts a new run, so even the space between two tags is a run of
        // its own. The i tag is not supported and stays in the text as typed.
        Assert.Equal(new[] { "Рекорд ", "12", " ", "$", " <i>x</i>" }, runs.Select(r => r.Text));
        Assert.Equal(Color.FromHex("#f5c542"), runs[1].Color);
        Assert.True(runs[1].Bold && !runs[0].Bold);
        Assert.Equal(20f, runs[3].FontSize);
        Assert.True(runs[1].X > runs[0].X && runs[2].X > runs[1].X);
        var texts = Draw(s).Where(c => c.Kind == DrawCommandKind.Text).ToArray();
        // Each run becomes one text command in the same order, so run and command indexes match.
        Assert.Equal(runs.Count, texts.Length);
        Assert.Equal(Color.FromHex("#f5c542"), texts[1].Color);
    }

    [Fact]
    public void Labels_wrap_words_to_their_width_and_align_lines()
    {
        using var s = new TestScene();
        var n = s.Add("label");
        // Headless metrics: 0.55 of the size per letter, 0.3 per space: at size 10, "aaaa" is 22 wide.
        n.Rect.Place(Vector2.Zero, Vector2.Zero, new(50, 100), Vector2.Zero);
        var label = n.AddBehaviour<Label>();
        label.FontSize = 10;
        label.Alignment = TextAnchor.UpperCenter;
        label.Text = "aaaa aaaa aaaa";
        var runs = label.Runs;
        // Two words take 22 + 3 + 22 = 47 of the 50 units; a third would need 72, so it wraps.
        // Trimming ignores a space that may be left at the break.
        Assert.Equal(new[] { "aaaa aaaa", "aaaa" }, runs.Select(r => r.Text.TrimEnd()));
        // Lines are 1.2 times the font size apart: 12 at size 10.
        Assert.Equal(12f, runs[1].Y - runs[0].Y, 3);
        Assert.Equal((50 - 22) / 2f, runs[1].X, 3);
        label.WordWrap = false;
        Assert.Single(label.Runs);
    }

    [Fact]
    public void A_shrinking_label_lowers_its_size_until_the_text_fits()
    {
        using var s = new TestScene();
        var n = s.Add("balance");
        n.Rect.Place(Vector2.Zero, Vector2.Zero, new(300, 120), Vector2.Zero);
        var label = n.AddBehaviour<Label>();
        label.WordWrap = false;
        label.FontSize = 96;
        label.Text = "1 234 567$";                // 8 letters and 2 spaces: 480 wide at 96
        // Confirms that the text really overflows first, otherwise the shrink checks below would
        // prove nothing.
        Assert.True(label.PreferredWidth > 300);
        label.ShrinkToFit = true;
        label.MinFontSize = 40;
        Assert.True(label.PreferredWidth <= 300.5f);
        // The text is 5 times its font size wide, so 300 units allow size 60; the upper bound of
        // 62.4 leaves some slack.
        Assert.InRange(label.Runs[0].FontSize, 40f, 96f * 0.65f);
        label.MinFontSize = 80;                   // cannot fit: stops at the minimum
        Assert.Equal(80f, label.Runs[0].FontSize, 1);
    }

    [Fact]
    public void Layout_groups_place_children_and_lay_out_again_when_switched_on()
    {
        using var s = new TestScene();
        var row = s.Add("row");
        row.Rect.Place(Vector2.Zero, Vector2.Zero, new(1080, 130), Vector2.Zero);
        var layout = row.AddBehaviour<HorizontalLayout>();
        layout.SpaceEvenly = true;
        var kids = Enumerable.Range(0, 3).Select(i =>
        {
            var k = s.Add("b" + i, row);
            k.Rect.SizeDelta = new(120, 120);
            return k;
        }).ToArray();
        s.Host.Step();
        // Three 120 wide children leave 720 of 1080 free, split into 4 equal gaps of 180. The
        // first centre is 180 + 60 = 240, and each next one is 300 further.
        Assert.Equal(new[] { 240f, 540f, 840f }, kids.Select(k => MathF.Round(k.Rect.Position.X)));
        layout.Enabled = false;
        kids[1].SetActive(false);
        s.Host.Step();
        // A disabled layout does not react to the hidden child, so the old position stays.
        Assert.Equal(240f, MathF.Round(kids[0].Rect.Position.X));
        layout.Enabled = true;
        // Enabling lays out at once, with no step. Two children leave 840 in 3 gaps of 280, giving
        // centres 340 and 740.
        Assert.Equal(new[] { 340f, 740f }, new[] { kids[0], kids[2] }.Select(k => MathF.Round(k.Rect.Position.X)));

        var grid = s.Add("grid");
        grid.Rect.Place(Vector2.Zero, Vector2.Zero, new(300, 300), Vector2.Zero);
        var g = grid.AddBehaviour<GridLayout>();
        g.CellSize = new(100, 50);
        g.Columns = 2;
        var cells = Enumerable.Range(0, 3).Select(i => s.Add("c" + i, grid)).ToArray();
        g.LayoutNow();
        // The third cell opens the second row: x is half of 100, and y is one row of 50 plus half
        // a row.
        Assert.Equal(new Vector2(50, 75), cells[2].Rect.Position);

        // A short last row follows the alignment only when asked to; full rows never move.
        g.ChildAlignment = TextAnchor.UpperCenter;
        g.LayoutNow();
        // Two columns take 200 of 300, so centring shifts the whole grid by 50. The lone third
        // cell keeps to the first column until AlignShortRow is set.
        Assert.Equal(new[] { 100f, 200f, 100f }, cells.Select(c => c.Rect.Position.X));
        g.AlignShortRow = true;
        g.LayoutNow();
        Assert.Equal(new[] { 100f, 200f, 150f }, cells.Select(c => c.Rect.Position.X));
        g.ChildAlignment = TextAnchor.UpperRight;
        g.LayoutNow();
        // Aligned right, the grid moves by 100 and the short row ends at the right edge, under the
        // second column.
        Assert.Equal(new[] { 150f, 250f, 250f }, cells.Select(c => c.Rect.Position.X));
    }

    [Fact]
    public void Nested_fitting_groups_are_right_in_the_first_frame()
    {
        using var s = new TestScene();
        var list = s.Add("list");
        list.Rect.Place(Vector2.Zero, Vector2.Zero, new(500, 0), Vector2.Zero);
        var outer = list.AddBehaviour<VerticalLayout>();
        outer.FitContent = true;
        for (int i = 0; i < 2; i++)
        {
            var group = s.Add("group" + i, list);
            var inner = group.AddBehaviour<VerticalLayout>();
            inner.FitContent = true;
            inner.Spacing = 10;
            for (int k = 0; k < 3; k++) s.Add("row", group).Rect.SizeDelta = new(0, 50);
        }
        s.Host.Step();
        // Each group is 3 x 50 + 2 x 10 = 170 high and the list holds two. One step must be
        // enough, so inner heights have to be settled before the outer group uses them.
        Assert.Equal(340f, list.Rect.Height, 3);
        Assert.Equal(170f, list.Find("group1")!.Rect.WorldBounds.Y - list.Rect.WorldBounds.Y, 3);
    }

    [Fact]
    public void Offsets_and_anchors_stretch_with_the_parent()
    {
        using var s = new TestScene();
        var n = s.Add("panel");
        n.Rect.Stretch(left: 40, top: 230, right: 40, bottom: 0);
        // The canvas is 1080 x 1920: 1080 - 40 - 40 = 1000 wide and 1920 - 230 = 1690 high.
        Assert.Equal(new Vector2(1000, 1690), n.Rect.Size);
        Assert.Equal(new Vector2(40, 230), n.Rect.OffsetMin);
        // Insets from the right and bottom are negative in OffsetMax, because it is measured from
        // the far corner of the parent.
        Assert.Equal(new Vector2(-40, 0), n.Rect.OffsetMax);
        // Moving only the far corner keeps the top-left in place and shortens the height from 1690
        // to 1590.
        n.Rect.OffsetMax = new Vector2(-40, -100);
        Assert.Equal(new RectF(40, 230, 1000, 1590), n.Rect.WorldBounds);
    }

    [Fact]
    public void Texture_sizes_come_from_the_picture_header()
    {
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAMAAAACCAYAAACddGYaAAAAEUlEQVR4nGP8z8Dwn4EIwAgAMQ4B/0Ao7UIAAAAASUVORK5CYII=");
        var tex = new HeadlessTextureFactory().FromBytes(png);
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        var bad = (HeadlessTexture)new HeadlessTextureFactory().FromBytes(new byte[] { 1, 2, 3 });
        // Bytes that are no picture still yield a texture and do not throw; Decoded is what tells
        // a caller that it failed.
        Assert.False(bad.Decoded);
        byte[] jpeg = { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00, 0x20, 0x00, 0x40, 0x03, 0, 0, 0, 0, 0, 0 };
        Assert.True(HeadlessTextureFactory.TryReadSize(jpeg, out int w, out int h));
        Assert.Equal((64, 32), (w, h));
    }
}
