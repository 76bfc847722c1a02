using System.Numerics;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Where the fixed portrait canvas lands inside a window of any size: scaled uniformly to fit,
/// centred, with bars on the two sides that do not fit.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    public const float DefaultCanvasWidth = 1080f;
    public const float DefaultCanvasHeight = 1920f;

    public static Letterbox Fit(float windowWidth, float windowHeight,
        float canvasWidth = DefaultCanvasWidth, float canvasHeight = DefaultCanvasHeight)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(canvasWidth), "The canvas needs a positive size.");
        // A minimised window reports 0x0; keep a usable (tiny) scale instead of dividing by zero.
        var w = Math.Max(windowWidth, 1f);
        var h = Math.Max(windowHeight, 1f);
        var scale = Math.Min(w / canvasWidth, h / canvasHeight);
        return new Letterbox(scale, (w - canvasWidth * scale) / 2f, (h - canvasHeight * scale) / 2f,
            canvasWidth, canvasHeight);
    }

    public float DrawnWidth => CanvasWidth * Scale;
    public float DrawnHeight => CanvasHeight * Scale;

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>True when a window point falls on the canvas and not on a bar.</summary>
    public bool ContainsWindowPoint(Vector2 window)
    {
        var c = WindowToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X < CanvasWidth && c.Y < CanvasHeight;
    }
}
