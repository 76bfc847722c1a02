using System.Numerics;

namespace Banknotes.WindowTests.Support;

/// <summary>Pixel statistics of a canvas rectangle read from a window screenshot of the default size.</summary>
public static class ScreenRegion
{
    /// <summary>Canvas units per window pixel in the default 540x960 window.</summary>
    public const float CanvasPerPixel = 2f;

    public static (int X, int Y) ToPixel(float canvasX, float canvasY) =>
        ((int)(canvasX / CanvasPerPixel), (int)(canvasY / CanvasPerPixel));

    public static (byte R, byte G, byte B, byte A) At(PngImage shot, float canvasX, float canvasY)
    {
        var (x, y) = ToPixel(canvasX, canvasY);
        return shot[x, y];
    }

    /// <summary>Share (0..1) of the pixels of a canvas rectangle for which the test holds.</summary>
    public static double Share(PngImage shot, Vector4 canvasRect, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (x0, y0) = ToPixel(canvasRect.X, canvasRect.Y);
        var (x1, y1) = ToPixel(canvasRect.X + canvasRect.Z, canvasRect.Y + canvasRect.W);
        var hits = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            total++;
            if (test(shot[x, y]))
                hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>Mean colour of a canvas rectangle.</summary>
    public static (double R, double G, double B) Mean(PngImage shot, Vector4 canvasRect)
    {
        var (x0, y0) = ToPixel(canvasRect.X, canvasRect.Y);
        var (x1, y1) = ToPixel(canvasRect.X + canvasRect.Z, canvasRect.Y + canvasRect.W);
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var p = shot[x, y];
            r += p.R; g += p.G; b += p.B;
            n++;
        }
        return (r / n, g / n, b / n);
    }

    public static bool Near((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) c, int tolerance = 12) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    public static bool Bright((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;
}
