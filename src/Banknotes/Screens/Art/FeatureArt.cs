/*
 * Paints the larger popup pictures by the same route throughout: a public method gives Paint a
 * drawing lambda, and Paint clears a surface, runs it and returns encoded PNG bytes. The cup and
 * the medal are laid out on a 120-unit grid and scaled as a whole, while the rays, the badge and
 * the loading ring derive their measures from half the size. The helpers are private to this class
 * and separate from ArtPainter's similar ones, so a change to one set does not reach the other.
 * Calls repeat the painting, so callers that reuse a picture should keep its bytes.
 */
using SkiaSharp;

namespace Banknotes.Screens.Art;

/// <summary>
/// Pictures of the bonus, upgrades and tournament popups, painted with SkiaSharp into PNG bytes at
/// their size in canvas units: the result medals, the rays behind them, the level badge, the
/// loading ring and the card frame glow.
/// </summary>
public static class FeatureArt
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>
    /// Resolved on first use and shared afterwards, so Text must not dispose it.
    /// </summary>
    private static readonly Lazy<SKTypeface> Bold = new(() =>
        (File.Exists(FontFolder + "DejaVuSans-Bold.ttf") ? SKTypeface.FromFile(FontFolder + "DejaVuSans-Bold.ttf") : null)
        ?? SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default);

    private static readonly SKColor Gold = new(0xf5, 0xc5, 0x42);
    private static readonly SKColor GoldDark = new(0xb8, 0x82, 0x10);
    private static readonly SKColor GoldLight = new(0xff, 0xe2, 0x7a);
    private static readonly SKColor Ink = new(0x3a, 0x25, 0x00);

    private static byte[] Paint(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    private static void Text(SKCanvas c, string text, float x, float baseline, float size, SKColor color)
    {
        using var font = new SKFont(Bold.Value, size);
        using var paint = Fill(color);
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Runs the build callback at once on its own builder, then draws and frees the path. Callers
    /// only list points and still own the paint; captured loop values are read before this returns.
    /// </summary>
    private static void DrawPath(SKCanvas c, Action<SKPathBuilder> build, SKPaint paint)
    {
        using var builder = new SKPathBuilder();
        build(builder);
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    /// <summary>Soft golden rays fanning out from the centre, behind a result medal.</summary>
    public static byte[] Rays(int size = 640) => Paint(size, size, c =>
    {
        var r = size / 2f;
        using var glow = new SKPaint { IsAntialias = true };
        // The alpha falls from 150 to 0 exactly at the circle's edge, so the glow ends without a
        // visible rim.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [new SKColor(0xff, 0xe2, 0x7a, 150), new SKColor(0xf5, 0xc5, 0x42, 0)], SKShaderTileMode.Clamp);
        c.DrawCircle(r, r, r, glow);
        using var ray = new SKPaint { IsAntialias = true };
        ray.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r,
            [new SKColor(0xff, 0xf1, 0xb8, 120), new SKColor(0xff, 0xf1, 0xb8, 0)], SKShaderTileMode.Clamp);
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            // Rays are 360/14, about 25.7 degrees, apart. Reaching 0.18 of a step to each side
            // makes a ray about 9.3 degrees wide and leaves about 16.5 degrees between neighbours.
            var a0 = (i - 0.18) * Math.PI * 2 / count;
            var a1 = (i + 0.18) * Math.PI * 2 / count;
            DrawPath(c, p =>
            {
                p.MoveTo(r, r);
                p.LineTo(r + (float)(r * Math.Cos(a0)), r + (float)(r * Math.Sin(a0)));
                p.LineTo(r + (float)(r * Math.Cos(a1)), r + (float)(r * Math.Sin(a1)));
                p.Close();
            }, ray);
        }
    });

    /// <summary>A gold cup with "1" on it, for the first place.</summary>
    public static byte[] FirstPlaceCup(int size = 360) => Paint(size, size, c =>
    {
        // The coordinates below are on a 120-unit grid; at the default 360 each unit becomes 3
        // pixels.
        c.Scale(size / 120f);
        using var shade = Fill(new SKColor(0, 0, 0, 60));
        c.DrawOval(new SKRect(28, 104, 92, 114), shade);
        using var cup = new SKPaint { IsAntialias = true };
        // The gradient is placed in canvas coordinates, not per shape, so the bowl, stem and base
        // filled with this paint share one continuous band of light.
        cup.Shader = SKShader.CreateLinearGradient(new SKPoint(24, 0), new SKPoint(96, 0),
            [GoldDark, GoldLight, Gold, GoldDark], [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var handles = Stroke(Gold, 7);
        c.DrawArc(new SKRect(10, 18, 40, 54), 90, 180, false, handles);
        c.DrawArc(new SKRect(80, 18, 110, 54), 270, 180, false, handles);
        DrawPath(c, p =>
        {
            p.MoveTo(28, 12); p.LineTo(92, 12); p.LineTo(88, 52);
            p.QuadTo(82, 76, 60, 78); p.QuadTo(38, 76, 32, 52); p.Close();
        }, cup);
        // Overlaps the bowl's lowest point at 78 by one unit to avoid a seam.
        c.DrawRect(new SKRect(53, 77, 67, 92), cup);
        c.DrawRoundRect(new SKRect(34, 92, 86, 106), 4, 4, cup);
        using var rim = Stroke(GoldLight, 2.5f);
        c.DrawLine(30, 14, 90, 14, rim);
        Text(c, "1", 60, 58, 36, Ink);
    });

    /// <summary>A round medal on two ribbons with a star, for every other place.</summary>
    public static byte[] Medal(int size = 360) => Paint(size, size, c =>
    {
        c.Scale(size / 120f);
        using var ribbonA = Fill(new SKColor(0x2e, 0x9e, 0x7e));
        using var ribbonB = Fill(new SKColor(0x1f, 0x6b, 0x4a));
        // The two ribbons mirror each other about x = 60 (34 and 86, 54 and 66, 68 and 52). They
        // come before the disc, which covers their lower ends.
        DrawPath(c, p => { p.MoveTo(34, 4); p.LineTo(54, 4); p.LineTo(68, 50); p.LineTo(50, 54); p.Close(); }, ribbonA);
        DrawPath(c, p => { p.MoveTo(86, 4); p.LineTo(66, 4); p.LineTo(52, 50); p.LineTo(70, 54); p.Close(); }, ribbonB);
        using var rimPaint = Fill(GoldDark);
        // The rim, face and ring share one centre with radii 38, 32 and 26, so the rim shows as a
        // band 6 units wide.
        c.DrawCircle(60, 74, 38, rimPaint);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateRadialGradient(new SKPoint(50, 62), 44,
            [GoldLight, Gold, new SKColor(0xd9, 0xa5, 0x21)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(60, 74, 32, face);
        using var ring = Stroke(new SKColor(0xb8, 0x82, 0x10, 200), 2);
        c.DrawCircle(60, 74, 26, ring);
        using var star = Fill(Ink);
        DrawPath(c, p =>
        {
            // Ten points, 36 degrees apart, alternate between radius 17 and 7 to form five tips.
            for (var i = 0; i < 10; i++)
            {
                // Starting at -90 degrees points the first tip straight up, because y grows
                // downwards: point 0 is (60, 58) and point 1 about (64.1, 69.3).
                var a = -Math.PI / 2 + i * Math.PI / 5;
                var rr = i % 2 == 0 ? 17 : 7;
                var x = 60 + (float)(rr * Math.Cos(a)); var y = 75 + (float)(rr * Math.Sin(a));
                if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
            }
            p.Close();
        }, star);
    });

    /// <summary>The level badge of an upgrade row: a gold disc with a darker rim and a highlight.</summary>
    public static byte[] LevelBadge(int size = 120) => Paint(size, size, c =>
    {
        var r = size / 2f;
        using var rim = Fill(GoldDark);
        c.DrawCircle(r, r, r - 1, rim);
        using var face = new SKPaint { IsAntialias = true };
        // The light centre lies half a radius from the badge's centre, up and to the left,
        // matching the side of the white arc below.
        face.Shader = SKShader.CreateRadialGradient(new SKPoint(r * 0.7f, r * 0.6f), r * 1.3f,
            [GoldLight, Gold, new SKColor(0xd9, 0xa5, 0x21)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        c.DrawCircle(r, r, r * 0.86f, face);
        using var arc = Stroke(new SKColor(255, 255, 255, 150), size * 0.05f);
        arc.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(new SKRect(r * 0.3f, r * 0.3f, r * 1.7f, r * 1.7f), 200, 70, false, arc);
    });

    /// <summary>A loading ring: a gold arc fading along its length, turned by its owner.</summary>
    public static byte[] LoadingRing(int size = 128) => Paint(size, size, c =>
    {
        var r = size / 2f;
        // The faint track is a full circle and goes first, so it remains visible in the quarter
        // that the arc leaves open.
        using var track = Stroke(new SKColor(0xd9, 0xf2, 0xe6, 50), size * 0.09f);
        c.DrawCircle(r, r, r * 0.78f, track);
        using var arc = Stroke(Gold, size * 0.09f);
        arc.StrokeCap = SKStrokeCap.Round;
        // The last stop, 0.75 of a turn, matches the 270-degree sweep below, so the gold reaches
        // full strength at the arc's end. Change both together.
        arc.Shader = SKShader.CreateSweepGradient(new SKPoint(r, r),
            [new SKColor(0xf5, 0xc5, 0x42, 0), Gold], [0f, 0.75f]);
        // The rectangle from 0.22 to 1.78 of r gives a radius of 0.78 r, the same as the track's,
        // so the arc lies exactly on it.
        c.DrawArc(new SKRect(r * 0.22f, r * 0.22f, r * 1.78f, r * 1.78f), 0, 270, false, arc);
    });
}
