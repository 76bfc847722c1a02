/*
 * Draws each picture on an offscreen Skia surface and returns it as newly encoded PNG bytes. The
 * public methods hand a drawing lambda to Paint, which owns the surface, clears it, runs the
 * lambda and encodes what was drawn. Later canvas calls cover earlier ones, so the order of
 * statements in a lambda is the stacking order of the picture. The bold typeface is the only state
 * kept between calls; the pictures are painted anew on each call, and GameArt and
 * OwnedBonusPagePrefab hold the bytes in Lazy fields to avoid that.
 */
using SkiaSharp;

namespace Banknotes.Screens.Art;

/// <summary>
/// Paints the game's own pictures (banknote, coin, icons) with SkiaSharp into PNG bytes. Every picture
/// is drawn at its size in canvas units, so it shows one texel per unit.
/// </summary>
public static class ArtPainter
{
    /// <summary>
    /// Joined to the file name by plain concatenation, so the trailing slash is required.
    /// </summary>
    const string FontFolder = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>
    /// Loaded by the first text drawn and then shared for the life of the process, which is why
    /// Text disposes its font but not this typeface.
    /// </summary>
    static readonly Lazy<SKTypeface> s_bold = new(() => LoadTypeface("DejaVuSans-Bold.ttf", SKFontStyle.Bold));

    /// <summary>
    /// Falls through from the font file to the installed family to the default face, moving on
    /// whenever a step gives null. The face that wins changes glyph widths, so text positions
    /// should leave some slack.
    /// </summary>
    static SKTypeface LoadTypeface(string file, SKFontStyle style) =>
        (File.Exists(FontFolder + file) ? SKTypeface.FromFile(FontFolder + file) : null)
        ?? SKTypeface.FromFamilyName("DejaVu Sans", style) ?? SKTypeface.Default;

    /// <summary>
    /// The canvas is valid only while draw runs, because the surface is disposed on return.
    /// </summary>
    static byte[] Paint(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        // The snapshot has to follow the drawing, since it captures the surface as it stands.
        // ToArray then copies the encoded bytes into managed memory before the native data is
        // released.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Takes the finished path out of the builder and frees it after drawing; the builder and the
    /// paint remain the caller's to dispose.
    /// </summary>
    static void DrawBuilt(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Detach();
        canvas.DrawPath(path, paint);
    }

    static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its outline, so half of the width falls outside the shape; leave that
    /// much room near the picture's border.
    /// </summary>
    static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// The y value is the text's baseline, not its middle. Callers centre a glyph by moving down
    /// about a third of the size, as with the emblem: size 124, baseline 42 below the centre.
    /// </summary>
    static void Text(SKCanvas canvas, string text, float x, float baseline, float size, SKColor color, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(s_bold.Value, size);
        using var paint = Fill(color);
        canvas.DrawText(text, x, baseline, align, font, paint);
    }

    /// <summary>A fictional green-teal note: inner frame, guilloche lines, a "$" emblem and "100" in two corners.</summary>
    public static byte[] Banknote(int width = 760, int height = 360) => Paint(width, height, c =>
    {
        var outer = new SKRect(4, 4, width - 4, height - 4);
        // Drawn first and shifted, so the paper hides all but a thin edge: at the default size the
        // paper ends at 756 by 356 and the shadow at 758 by 360.
        using (var shade = Fill(new SKColor(0, 0, 0, 70)))
            c.DrawRoundRect(new SKRect(8, 12, width - 2, height), 22, 22, shade);
        using (var paper = new SKPaint { IsAntialias = true })
        {
            paper.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                [new SKColor(0x2e, 0x9e, 0x7e), new SKColor(0x1f, 0x7a, 0x66), new SKColor(0x37, 0xa8, 0x86)],
                [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(outer, 20, 20, paper);
        }

        // The clip keeps the waves and the rosette inside the rounded paper. It lasts until the
        // matching Restore, so whatever is drawn after that is no longer cut.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(outer, 20, 20), antialias: true);
        // Guilloche: families of phase-shifted waves across the whole note.
        using (var wave = Stroke(new SKColor(0xc8, 0xf5, 0xe2, 60), 1.4f))
        {
            for (var k = 0; k < 14; k++)
            {
                using var path = new SKPathBuilder();
                // Points lie 4 units apart. A width of 760 ends exactly on the edge with 191
                // points; a width that is not a multiple of 4 stops up to 3 units short.
                for (var x = 0; x <= width; x += 4)
                {
                    // The sine makes the wave and the slower cosine swells and pinches it. The
                    // swing is at most 0.36 of the height, so at 360 the lines stay between about
                    // 50 and 310.
                    var y = height * 0.5f + (float)(Math.Sin(x * 0.021 + k * 0.45) * (height * 0.36) * Math.Cos(x * 0.004 + k * 0.2));
                    if (x == 0) path.MoveTo(x, y); else path.LineTo(x, y);
                }
                DrawBuilt(c, path, wave);
            }
        }
        // A rosette on the left half.
        using (var rose = Stroke(new SKColor(0xe6, 0xff, 0xf4, 90), 1.2f))
        {
            var cx = width * 0.27f; var cy = height * 0.5f;
            // Each curve has six lobes with a radius from 48 to 92. The phase advances 15 degrees
            // per curve, which turns the shape by 2.5 degrees, so 24 curves cover the 60 degrees
            // from one lobe to the next evenly. The radius does not scale with the note.
            for (var k = 0; k < 24; k++)
            {
                using var path = new SKPathBuilder();
                for (var a = 0; a <= 360; a += 3)
                {
                    var t = a * Math.PI / 180;
                    var r = 70 + 22 * Math.Sin(6 * t + k * Math.PI / 12);
                    var px = cx + (float)(r * Math.Cos(t)); var py = cy + (float)(r * Math.Sin(t));
                    if (a == 0) path.MoveTo(px, py); else path.LineTo(px, py);
                }
                path.Close();
                DrawBuilt(c, path, rose);
            }
        }
        c.Restore();

        // Lighter inner frame with a fine second line.
        var frame = new SKRect(26, 26, width - 26, height - 26);
        using (var light = Stroke(new SKColor(0xd9, 0xf7, 0xea, 220), 5))
            c.DrawRoundRect(frame, 12, 12, light);
        // Negative values shrink the rectangle in place, from an inset of 26 to 36, so the wide
        // line must be drawn before this.
        frame.Inflate(-10, -10);
        using (var fine = Stroke(new SKColor(0xd9, 0xf7, 0xea, 140), 1.5f))
            c.DrawRoundRect(frame, 8, 8, fine);

        // The round emblem with "$", right of centre.
        var ex = width * 0.64f; var ey = height * 0.5f; const float er = 92;
        using (var disc = new SKPaint { IsAntialias = true })
        {
            // The light centre sits up and to the left of the emblem. Its radius of 119.6 falls
            // just short of the far rim, where Clamp continues the dark colour.
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(ex - 20, ey - 24), er * 1.3f,
                [new SKColor(0x6f, 0xd6, 0xb0), new SKColor(0x17, 0x6b, 0x57)], SKShaderTileMode.Clamp);
            c.DrawCircle(ex, ey, er, disc);
        }
        using (var ring = Stroke(new SKColor(0xf5, 0xc5, 0x42), 6)) c.DrawCircle(ex, ey, er, ring);
        using (var ring2 = Stroke(new SKColor(0xe6, 0xff, 0xf4, 160), 2)) c.DrawCircle(ex, ey, er - 14, ring2);
        Text(c, "$", ex, ey + 42, 124, new SKColor(0xf5, 0xf0, 0xd8));

        // The value in two corners, and a plain legend under the rosette.
        var ink = new SKColor(0xf2, 0xff, 0xf8);
        Text(c, "100", 50, 92, 58, ink, SKTextAlign.Left);
        Text(c, "100", width - 50, height - 46, 58, ink, SKTextAlign.Right);
        // Uses the same 0.27 of the width as the rosette's centre; move both together.
        Text(c, "СТО МОНЕТ", width * 0.27f, height - 48, 24, new SKColor(0xe6, 0xff, 0xf4, 200));
        // A gold security strip.
        using (var strip = Fill(new SKColor(0xf5, 0xc5, 0x42, 150)))
            c.DrawRect(new SKRect(width * 0.44f, 26, width * 0.44f + 10, height - 26), strip);
    });

    /// <summary>A gold disc with a rim, "$" and a highlight arc.</summary>
    public static byte[] Coin(int size = 96) => Paint(size, size, c =>
    {
        var r = size / 2f; var cx = r; var cy = r;
        // One unit is left free so that the antialiased edge is not cut off by the picture's
        // border.
        using (var rim = Fill(new SKColor(0xb8, 0x82, 0x10))) c.DrawCircle(cx, cy, r - 1, rim);
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.2f,
                [new SKColor(0xff, 0xe2, 0x7a), new SKColor(0xf5, 0xc5, 0x42), new SKColor(0xd9, 0xa5, 0x21)],
                [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r * 0.84f, face);
        }
        using (var inner = Stroke(new SKColor(0xb8, 0x82, 0x10, 200), size * 0.03f)) c.DrawCircle(cx, cy, r * 0.68f, inner);
        Text(c, "$", cx, cy + size * 0.2f, size * 0.56f, new SKColor(0x8a, 0x5a, 0x00));
        using var arc = Stroke(new SKColor(255, 255, 255, 170), size * 0.05f);
        arc.StrokeCap = SKStrokeCap.Round;
        // Skia measures angles clockwise from the right, so 200 to 270 degrees is the upper left,
        // on the side where the face gradient is lightest.
        c.DrawArc(new SKRect(cx - r * 0.72f, cy - r * 0.72f, cx + r * 0.72f, cy + r * 0.72f), 200, 70, false, arc);
    });

    /// <summary>A gold three-quarter ring, turned by the screens while something loads.</summary>
    public static byte[] Spinner(int size = 96) => Paint(size, size, c =>
    {
        using var ring = Stroke(new SKColor(0xf5, 0xc5, 0x42), size * 0.12f);
        ring.StrokeCap = SKStrokeCap.Round;
        // The inset equals the stroke width, so half a stroke stays clear outside the ring: at 96
        // the width is 11.52 and the margin 5.76.
        var inset = size * 0.12f;
        c.DrawArc(new SKRect(inset, inset, size - inset, size - inset), 0, 270, false, ring);
    });

    /// <summary>A simple two-tone glyph on a transparent square.</summary>
    public static byte[] Icon(IconKind kind, int size = 96) => Paint(size, size, c =>
    {
        var gold = new SKColor(0xf5, 0xc5, 0x42);
        var dark = new SKColor(0x3a, 0x25, 0x00);
        var light = new SKColor(0xff, 0xff, 0xff);
        // The glyphs are laid out on a 96-unit grid and scaled as a whole; the 128 that GameArt
        // asks for gives a factor of 1.33.
        var s = size / 96f;
        c.Scale(s);
        // A kind without a case leaves the picture fully transparent and raises no error, so a new
        // IconKind member needs a case here.
        switch (kind)
        {
            case IconKind.Gear: DrawGear(c, light, new SKColor(0x1f, 0x6b, 0x4a)); break;
            case IconKind.Gift: DrawGift(c, gold, new SKColor(0xe5, 0x48, 0x4d)); break;
            case IconKind.Trophy: DrawTrophy(c, gold, dark); break;
            case IconKind.ArrowUp: DrawArrowUp(c, gold, dark); break;
            case IconKind.Cards: DrawCards(c, light, gold, dark); break;
        }
    });

    static void DrawGear(SKCanvas c, SKColor main, SKColor hole)
    {
        using var paint = Fill(main);
        using var path = new SKPathBuilder();
        const int teeth = 8;
        // Four points per tooth make 32 points, 11.25 degrees apart.
        for (var i = 0; i < teeth * 4; i++)
        {
            // Turning back by half a step centres the first tooth on 0 degrees: points 0 and 1
            // land at -5.625 and +5.625.
            var angle = i * Math.PI * 2 / (teeth * 4) - Math.PI / (teeth * 4);
            // Points 0 and 1 of each group form the tooth's tip at 44, points 2 and 3 the gap at
            // 34.
            var r = (i % 4) is 0 or 1 ? 44 : 34;
            var x = 48 + (float)(r * Math.Cos(angle)); var y = 48 + (float)(r * Math.Sin(angle));
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        DrawBuilt(c, path, paint);
        // The hole is painted over the gear rather than cut out, so it shows this colour and not
        // what lies behind the icon.
        using var centre = Fill(hole);
        c.DrawCircle(48, 48, 15, centre);
    }

    static void DrawGift(SKCanvas c, SKColor box, SKColor ribbon)
    {
        using var boxPaint = Fill(box);
        using var ribbonPaint = Fill(ribbon);
        c.DrawRoundRect(new SKRect(14, 40, 82, 88), 6, 6, boxPaint);
        c.DrawRoundRect(new SKRect(8, 28, 88, 44), 5, 5, boxPaint);
        c.DrawRect(new SKRect(42, 28, 54, 88), ribbonPaint);
        c.DrawRect(new SKRect(8, 36, 88, 40), ribbonPaint);
        using var bow = Stroke(ribbon, 7);
        c.DrawOval(new SKRect(24, 10, 48, 30), bow);
        c.DrawOval(new SKRect(48, 10, 72, 30), bow);
    }

    static void DrawTrophy(SKCanvas c, SKColor cup, SKColor shade)
    {
        using var paint = Fill(cup);
        using var path = new SKPathBuilder();
        path.MoveTo(24, 12); path.LineTo(72, 12); path.LineTo(68, 44);
        path.QuadTo(64, 62, 48, 64); path.QuadTo(32, 62, 28, 44); path.Close();
        DrawBuilt(c, path, paint);
        using var handles = Stroke(cup, 6);
        // From 90 degrees the arc runs clockwise from bottom to top through the left; the next one
        // starts at 270 and takes the right half.
        c.DrawArc(new SKRect(8, 16, 32, 44), 90, 180, false, handles);
        c.DrawArc(new SKRect(64, 16, 88, 44), 270, 180, false, handles);
        // Starts 2 units above the cup's lowest point, so no seam shows between them.
        c.DrawRect(new SKRect(42, 62, 54, 76), paint);
        c.DrawRoundRect(new SKRect(26, 76, 70, 88), 4, 4, paint);
        Text(c, "1", 48, 46, 28, shade);
    }

    static void DrawArrowUp(SKCanvas c, SKColor main, SKColor shade)
    {
        using var disc = Fill(main);
        c.DrawCircle(48, 48, 44, disc);
        using var paint = Fill(shade);
        using var path = new SKPathBuilder();
        path.MoveTo(48, 16); path.LineTo(76, 48); path.LineTo(58, 48); path.LineTo(58, 78);
        path.LineTo(38, 78); path.LineTo(38, 48); path.LineTo(20, 48); path.Close();
        DrawBuilt(c, path, paint);
    }

    static void DrawCards(SKCanvas c, SKColor face, SKColor back, SKColor ink)
    {
        using var backPaint = Fill(back);
        using var facePaint = Fill(face);
        using var edge = Stroke(ink, 2.5f);
        // Each card has its own Save and Restore; without them the second tilt would add to the
        // first and give -4 degrees instead of 10.
        c.Save();
        c.RotateDegrees(-14, 40, 56);
        c.DrawRoundRect(new SKRect(14, 18, 54, 78), 6, 6, backPaint);
        c.DrawRoundRect(new SKRect(14, 18, 54, 78), 6, 6, edge);
        c.Restore();
        c.Save();
        c.RotateDegrees(10, 56, 56);
        c.DrawRoundRect(new SKRect(38, 16, 80, 80), 6, 6, facePaint);
        c.DrawRoundRect(new SKRect(38, 16, 80, 80), 6, 6, edge);
        // Drawn before Restore so that the label tilts with the front card; 59 is the middle of
        // that card's 38 to 80.
        Text(c, "x2", 59, 56, 22, ink);
        c.Restore();
    }
}

/// <summary>
/// GameArt makes one cache entry per member, and ArtPainter.Icon chooses the drawing by it.
/// </summary>
public enum IconKind { Gear, Gift, Trophy, ArrowUp, Cards }
