/*
 * Paints one state of the switch per call, as PNG bytes: the track, its edge, the knob's shadow
 * and the knob, in that order, with the flag choosing the colours and the knob's side.
 */
using SkiaSharp;

namespace Banknotes.Screens.Art;

/// <summary>The on and off pictures of a settings switch: a pill with its knob right (gold) or left (muted).</summary>
public static class SwitchArt
{
    public const int Width = 168;
    public const int Height = 92;

    public static byte[] Paint(bool on)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // The insets give a track of 160 by 80, so a corner radius of 40 rounds the ends into half
        // circles and the edge stroke's outer 2 units still fit.
        var track = new SKRect(4, 6, Width - 4, Height - 6);
        using (var fill = new SKPaint { IsAntialias = true, Color = on ? SKColor.Parse("#f5c542") : SKColor.Parse("#35584a") })
            c.DrawRoundRect(track, track.Height / 2, track.Height / 2, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = on ? SKColor.Parse("#d9a521") : SKColor.Parse("#8fb8a6") })
            c.DrawRoundRect(track, track.Height / 2, track.Height / 2, edge);
        // The knob keeps 8 units from the track: its radius is 32 and its centre lies at x = 124
        // when on and 44 when off.
        var r = track.Height / 2 - 8;
        var cx = on ? track.Right - 8 - r : track.Left + 8 + r;
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70) })
            c.DrawCircle(cx, track.MidY + 3, r, shadow);
        using (var knob = new SKPaint { IsAntialias = true, Color = on ? SKColors.White : SKColor.Parse("#d9f2e6") })
            c.DrawCircle(cx, track.MidY, r, knob);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
