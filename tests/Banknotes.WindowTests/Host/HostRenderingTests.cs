/*
 * Checks what the programs really paint by starting them as child processes on a virtual display
 * and reading pixels from the screenshot they save. Most checks give places in canvas units (1080
 * by 1920) and let the ScreenRegion helpers find the pixels; the overflow test instead walks
 * window pixels and maps each back to the canvas. The remaining tests check the desktop program's
 * exit codes when its options are bad or no display exists.
 */
using System.Numerics;
using Banknotes.WindowTests.SceneApp;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Host;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these windows do not compete with
/// others in the collection for the display.
/// </summary>
[Collection(WindowCollection.Name)]
public class HostRenderingTests(XvfbFixture display)
{
    /// <summary>
    /// The colour (15, 61, 46), expected wherever nothing is drawn, including the letterbox bars.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Background = (0x0f, 0x3d, 0x2e);
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static string TempPng(string name) =>
        Path.Combine(Path.GetTempPath(), $"banknotes-{name}-{Guid.NewGuid():N}.png");

    [Fact]
    public async Task RenderCheckScene_ShowsCyrillicText_RoundedImage_Clip_AndShader()
    {
        var png = TempPng("render-check");
        var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", TestScenes.RenderCheck, "--screenshot", png, "--after", "0.3"], display.Display, Timeout);
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        // Half the 1080 by 1920 canvas in each direction, so one pixel covers two canvas units.
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Text: glyph pixels inside the title's box, background around them.
        var titleInk = Share(shot, TestScenes.TitleRect, Bright);
        Assert.InRange(titleInk, 0.05, 0.6);
        Assert.True(Near(At(shot, 60, 190), Background), "left of the title is background");

        // Cyrillic: "Ж" is its own glyph, not the fallback "?" drawn at the same size.
        var zhe = Share(shot, TestScenes.CyrillicGlyphRect, Bright);
        var question = Share(shot, TestScenes.QuestionGlyphRect, Bright);
        Assert.True(zhe > 0.05 && question > 0.02, $"both glyphs drawn ({zhe:P1}, {question:P1})");
        // Two different glyphs may cover nearly the same area, so when the ink shares are within
        // 0.03 the shapes are compared pixel by pixel.
        Assert.True(Math.Abs(zhe - question) > 0.03 || Differs(shot, TestScenes.CyrillicGlyphRect, TestScenes.QuestionGlyphRect) > 0.05,
            "the Cyrillic glyph differs from the fallback glyph");

        // Rounded image: colour inside and along the straight edges, background in the cut-off corners.
        var r = TestScenes.RoundedImageRect;
        Assert.True(Near(At(shot, r.X + r.Z / 2, r.Y + r.W / 2), TestScenes.ImageColor), "image colour at its centre");
        Assert.True(Near(At(shot, r.X + 6, r.Y + r.W / 2), TestScenes.ImageColor), "image colour on its left edge");
        Assert.True(Near(At(shot, r.X + r.Z / 2, r.Y + 6), TestScenes.ImageColor), "image colour on its top edge");
        // Each point lies 8 units in from both edges, which only a rounded corner leaves
        // uncovered; the edge checks above sit just 6 units in and must be filled.
        foreach (var (cx, cy) in new[] { (r.X + 8, r.Y + 8), (r.X + r.Z - 8, r.Y + 8), (r.X + 8, r.Y + r.W - 8), (r.X + r.Z - 8, r.Y + r.W - 8) })
            Assert.True(Near(At(shot, cx, cy), Background), $"corner ({cx}, {cy}) is cut off");

        // Clip: the child shows only inside its mask.
        var m = TestScenes.MaskRect;
        Assert.True(Near(At(shot, m.X + m.Z / 2, m.Y + m.W / 2), TestScenes.MaskedColor), "masked child inside the mask");
        Assert.True(Near(At(shot, m.X + m.Z + 100, m.Y + m.W / 2), Background), "child clipped right of the mask");
        Assert.True(Near(At(shot, m.X + m.Z / 2, m.Y - 50), Background), "child clipped above the mask");
        Assert.True(Near(At(shot, m.X + m.Z / 2, m.Y + m.W + 50), Background), "child clipped below the mask");

        // Shader: strength 0 leaves the picture as it is; 0.6 shifts it toward cyan.
        var plain = Mean(shot, Inset(TestScenes.PlainPictureRect, 10));
        var holo = Mean(shot, Inset(TestScenes.HologramPictureRect, 10));
        var grey = TestScenes.PictureColor;
        Assert.True(Math.Abs(plain.R - grey.R) < 6 && Math.Abs(plain.B - grey.B) < 6, $"plain picture unchanged: {plain}");
        Assert.True(holo.R < plain.R - 15 && holo.B > holo.R + 15, $"hologram tints the picture: {holo} vs {plain}");
    }

    // Windows of another shape than the canvas: bars left and right, then above and below.
    [Theory]
    [InlineData(800, 900)]
    [InlineData(400, 900)]
    public async Task OverflowScene_ShowsNothingOutsideTheCanvasOrTheMask_AtAnyWindowSize(int width, int height)
    {
        var png = TempPng("overflow");
        var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", TestScenes.OverflowCheck, "--window", $"{width}x{height}", "--screenshot", png, "--after", "0.3"],
            display.Display, Timeout);
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // Each pixel well clear (two pixels) of an edge shows the bar, the overflowing picture or the masked child.
        var box = Banknotes.Engine.Raylib.Letterbox.Fit(width, height);
        // Two window pixels expressed in canvas units. At 800 by 900 the height limits the scale
        // to 900 / 1920 = 0.46875, so the margin is about 4.3 units.
        var margin = 2f / box.Scale;
        var m = TestScenes.OverflowMaskRect;
        var counts = new Dictionary<string, int> { ["bar"] = 0, ["picture"] = 0, ["mask"] = 0 };
        var wrong = new List<string>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // The half-pixel offset samples the pixel's centre rather than its corner.
            var c = box.WindowToCanvas(new Vector2(x + 0.5f, y + 0.5f));
            // Pixels within the margin of a canvas or mask border match none of the first three
            // cases and become "edge"; they may be blended, so they are skipped and their colour
            // here is never compared.
            var (place, expected) =
                Outside(c, new Vector4(0, 0, 1080, 1920), margin) ? ("bar", Background)
                : Inside(c, new Vector4(0, 0, 1080, 1920), margin) && Outside(c, m, margin) ? ("picture", TestScenes.OverflowColor)
                : Inside(c, m, margin) ? ("mask", TestScenes.MaskedColor)
                : ("edge", Background);
            if (place == "edge")
                continue;
            counts[place]++;
            // Only the first five mismatches are kept, which is enough to fail the test with a
            // readable message.
            if (!Near(shot[x, y], expected) && wrong.Count < 5)
                wrong.Add($"({x}, {y}) {place}: {shot[x, y]}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        // Without a minimum count, a region that no pixel fell into would pass unchecked.
        Assert.All(counts, kv => Assert.True(kv.Value > 1000, $"{kv.Key} covers {kv.Value} pixels"));
    }

    private static bool Inside(Vector2 p, Vector4 r, float margin) =>
        p.X >= r.X + margin && p.Y >= r.Y + margin && p.X <= r.X + r.Z - margin && p.Y <= r.Y + r.W - margin;

    /// <summary>
    /// Not the negation of Inside: a point within the margin of a border is neither inside nor
    /// outside.
    /// </summary>
    private static bool Outside(Vector2 p, Vector4 r, float margin) =>
        p.X < r.X - margin || p.Y < r.Y - margin || p.X > r.X + r.Z + margin || p.Y > r.Y + r.W + margin;

    [Fact]
    public async Task DesktopProgram_OpensItsWindowAndSavesAScreenshot()
    {
        var png = TempPng("desktop");
        var run = await ChildProcess.RunDotnetAsync(Programs.Desktop, ["--screenshot", png, "--after", "0.5"],
            display.Display, Timeout);
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Something is drawn over the background: not one flat colour.
        var flat = Share(shot, new Vector4(0, 0, 1080, 1920), p => Near(p, ((byte, byte, byte))(shot[0, 0].R, shot[0, 0].G, shot[0, 0].B), 3));
        Assert.True(flat < 0.95, $"the window shows more than a flat colour ({flat:P0} flat)");
    }

    /// <summary>
    /// Exit code 2 stands for rejected arguments, apart from the 1 expected when the window cannot
    /// open.
    /// </summary>
    [Theory]
    [InlineData("--after", "soon")]
    [InlineData("--screenshot")]
    public async Task DesktopProgram_RejectsBadScreenshotOptions_WithoutOpeningAWindow(params string[] args)
    {
        var run = await ChildProcess.RunDotnetAsync(Programs.Desktop, args, display.Display, Timeout);
        Assert.True(run.ExitCode == 2, run.ToString());
    }

    [Fact]
    public async Task DesktopProgram_WithoutADisplay_SaysSoAndExits()
    {
        var run = await ChildProcess.RunDotnetAsync(Programs.Desktop, ["--screenshot", TempPng("no-display")],
            ":9999", Timeout);
        // Checked first so that a program hanging without a display is reported as a timeout, not
        // as a wrong exit code.
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 1 && run.Output.Contains("window could not be opened"), run.ToString());
    }

    /// <summary>
    /// Z and W are width and height, so they shrink by twice the inset to keep the rectangle
    /// centred.
    /// </summary>
    private static Vector4 Inset(Vector4 r, float by) => new(r.X + by, r.Y + by, r.Z - 2 * by, r.W - 2 * by);

    // Share of pixels whose brightness differs between two same-sized canvas rectangles.
    private static double Differs(PngImage shot, Vector4 a, Vector4 b)
    {
        var (ax, ay) = ToPixel(a.X, a.Y);
        var (bx, by) = ToPixel(b.X, b.Y);
        // The size comes from the first rectangle alone, so the second must be at least as large.
        // Pixels are compared only as bright or not bright, which ignores small shade differences.
        var (w, h) = ToPixel(a.Z, a.W);
        var n = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            if (Bright(shot[ax + x, ay + y]) != Bright(shot[bx + x, by + y]))
                n++;
        return n / (double)(w * h);
    }
}
