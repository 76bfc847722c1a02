/*
 * Checks the arithmetic that fits a 1080 by 1920 canvas into a window of another shape: one scale
 * for both axes, with two equal bars taking up what is left. Each test gets a box from
 * Letterbox.Fit for a window size and then questions that box. The sizes put the bars at the
 * sides, above and below, or nowhere.
 */
using System.Numerics;
using Banknotes.Engine.Raylib;

namespace Banknotes.WindowTests.Host;

public class LetterboxTests
{
    // window size -> scale, bar offsets
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]      // the default window: exact fit
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1280, 960, 0.5f, 370f, 0f)]   // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]   // tall: bars above and below
    [InlineData(300, 1000, 0.277778f, 0f, 233.3333f)]
    public void Fit_ScalesUniformlyAndCentres(float w, float h, float scale, float offsetX, float offsetY)
    {
        // The smaller ratio wins: 300 by 1000 gives 300/1080 = 0.2778 against 1000/1920 = 0.52, so
        // the drawn height is 533.33 and each bar gets (1000 - 533.33) / 2 = 233.33.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        Assert.Equal(w, box.DrawnWidth + 2 * box.OffsetX, 2);
        Assert.Equal(h, box.DrawnHeight + 2 * box.OffsetY, 2);
    }

    // window size, window point -> canvas point
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0f, 0f)]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]
    [InlineData(540, 960, 540f, 960f, 1080f, 1920f)]
    [InlineData(1280, 960, 370f, 0f, 0f, 0f)]        // left edge of the canvas, not of the window
    [InlineData(1280, 960, 100f, 480f, -540f, 960f)] // on the left bar: outside the canvas
    [InlineData(540, 1200, 270f, 120f, 540f, 0f)]
    public void WindowToCanvas_UndoesScaleAndBars(float w, float h, float wx, float wy, float cx, float cy)
    {
        var box = Letterbox.Fit(w, h);
        // Points on a bar are not clamped: (100 - 370) / 0.5 = -540, which lets the way back
        // return the same window point.
        var canvas = box.WindowToCanvas(new Vector2(wx, wy));
        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        var back = box.CanvasToWindow(canvas);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    /// <summary>
    /// At 1280 by 960 the canvas spans x 370 to 910, so the cases sit one pixel either side of its
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(1280, 960, 369f, 500f, false)]
    [InlineData(1280, 960, 371f, 500f, true)]
    [InlineData(1280, 960, 909f, 500f, true)]
    [InlineData(1280, 960, 911f, 500f, false)]
    [InlineData(540, 1200, 270f, 119f, false)]
    [InlineData(540, 1200, 270f, 1079f, true)]
    public void ContainsWindowPoint_IsFalseOnTheBars(float w, float h, float wx, float wy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(w, h).ContainsWindowPoint(new Vector2(wx, wy)));

    [Fact]
    public void Fit_OfAMinimisedWindow_StaysFinite()
    {
        // A plain ratio would give scale 0 here, and WindowToCanvas would then divide by it.
        var box = Letterbox.Fit(0, 0);
        Assert.True(box.Scale > 0 && float.IsFinite(box.Scale));
        Assert.True(float.IsFinite(box.WindowToCanvas(Vector2.Zero).X));
    }
}
