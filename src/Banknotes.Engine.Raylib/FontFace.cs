using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// One typeface rasterised at a few pixel sizes. A run is drawn from the smallest atlas at least as large
/// as the pixels the run covers in the window and scaled down with bilinear filtering, which keeps text crisp from
/// small labels to the balance. An atlas is rasterised the first time a run needs it, so a window only
/// holds the sizes its screens draw at; the glyphs' own bitmaps are freed once they are in the atlas.
/// Glyph advances come from the largest size, read once without an atlas, so measured and drawn widths
/// agree at every size. Glyph lookup and measuring are managed code and allocate nothing.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    public static readonly int[] DefaultAtlasSizes = [24, 36, 48, 64, 96, 144];

    private readonly int[] _sizes;
    private readonly Font?[] _atlases;
    private readonly float[] _advances;
    private readonly float _referenceSize;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _ownsFonts;

    public string? Path { get; }
    public bool HasCyrillic { get; }

    private FontFace(string? path, int[] sizes, Font?[] atlases, int[] codepoints, float[] advances, float referenceSize, bool ownsFonts)
    {
        Path = path;
        _sizes = sizes;
        _atlases = atlases;
        _advances = advances;
        _referenceSize = referenceSize;
        _ownsFonts = ownsFonts;
        for (var i = 0; i < codepoints.Length; i++)
            _glyphIndex.TryAdd(codepoints[i], i);
        HasCyrillic = _glyphIndex.ContainsKey('Ж');
    }

    /// <summary>Every code point the game writes: Latin, Latin-1, Cyrillic and common punctuation.</summary>
    public static int[] GameCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x221E, 0x2212]);
        return list.ToArray();
    }

    /// <summary>Pixel sizes of the atlases rasterised so far, smallest first.</summary>
    public IEnumerable<int> AtlasSizes => _atlases.Where(a => a is not null).Select(a => a!.Value.BaseSize);

    /// <summary>Bytes of the atlas textures at 4 bytes a pixel (video memory; RAM under a software GL).</summary>
    public long AtlasBytes => _atlases.Where(a => a is not null).Sum(a => (long)a!.Value.Texture.Width * a.Value.Texture.Height * 4);

    /// <summary>Reads the face from a TTF file (its glyph advances); null when the file cannot be read as a font.</summary>
    public static FontFace? Load(string path, IReadOnlyList<int>? atlasSizes = null)
    {
        var sizes = (atlasSizes ?? DefaultAtlasSizes).Where(s => s > 0).Order().ToArray();
        if (sizes.Length == 0 || !File.Exists(path))
            return null;
        var codepoints = GameCodepoints();
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var reference = sizes[^1];
        var advances = new float[codepoints.Length];
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Rl.LoadFontData(bytes, data.Length, reference, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
                return null;
            for (var i = 0; i < codepoints.Length; i++)
                advances[i] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
        return new FontFace(path, sizes, new Font?[sizes.Length], codepoints, advances, reference, ownsFonts: true);
    }

    /// <summary>raylib's built-in bitmap font, when no TTF is found: ASCII only, but the game still runs.</summary>
    public static FontFace BuiltIn()
    {
        var font = Rl.GetFontDefault();
        var codepoints = new int[font.GlyphCount];
        var advances = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            codepoints[i] = font.Glyphs[i].Value;
            advances[i] = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        }
        return new FontFace(null, [font.BaseSize], [font], codepoints, advances, font.BaseSize, ownsFonts: false);
    }

    /// <summary>Line height of a run of <paramref name="size"/> units.</summary>
    public float LineHeight(float size) => size * 1.2f;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _referenceSize;
        var width = 0f;
        var lineWidth = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, lineWidth);
                lineWidth = 0;
                continue;
            }
            lineWidth += _advances[GlyphIndex(cp)] * scale;
        }
        return MathF.Max(width, lineWidth);
    }

    public float MeasureCodepoint(int codepoint, float size) => _advances[GlyphIndex(codepoint)] * size / _referenceSize;

    /// <summary>
    /// Draws one line whose top-left is (x, y) in the local units of <paramref name="transform"/>.
    /// <paramref name="pixelScale"/> is how many window pixels a local unit covers (chooses the atlas).
    /// </summary>
    public void DrawLine(Painter painter, in Matrix3x2 transform, ReadOnlySpan<char> text, float x, float y,
        float size, Color color, float pixelScale = 1f)
    {
        if (text.IsEmpty || color.A == 0 || size <= 0)
            return;
        var font = Pick(size * pixelScale);
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        // Advances come from the largest size so measured and drawn widths agree at every size.
        var advanceScale = size / _referenceSize;
        // Centre the line box of 1.2 sizes on the glyph box of one size.
        var baselineShift = size * 0.1f;
        var pen = x;
        painter.BeginTexturedQuads(font.Texture.Id, text.Length, color);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            var index = GlyphIndex(cp);
            if (cp != ' ' && cp != '\t' && cp != '\n')
            {
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                var sx = rec.X - padding;
                var sy = rec.Y - padding;
                var sw = rec.Width + 2 * padding;
                var sh = rec.Height + 2 * padding;
                Painter.AddTexturedQuad(transform,
                    pen + (glyph.OffsetX - padding) * scale,
                    y + baselineShift + (glyph.OffsetY - padding) * scale,
                    sw * scale, sh * scale,
                    sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th);
            }
            pen += _advances[index] * advanceScale;
        }
        Painter.EndTexturedQuads();
    }

    private Font Pick(float pixelSize)
    {
        var i = 0;
        while (i < _sizes.Length - 1 && _sizes[i] < pixelSize * 0.95f)
            i++;
        return _atlases[i] ??= Rasterise(_sizes[i]);
    }

    // Runs on the render thread, inside drawing: the atlas texture is uploaded at once.
    private Font Rasterise(int size)
    {
        var codepoints = GameCodepoints();
        var font = Rl.LoadFontEx(Path!, size, codepoints, codepoints.Length);
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(font);
            // Cannot happen for a file whose glyphs were read; the built-in font keeps the game drawing.
            return Rl.GetFontDefault();
        }
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The glyph bitmaps are in the atlas now; only their boxes and offsets are used from here on.
        for (var g = 0; g < font.GlyphCount; g++)
        {
            Rl.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
        return font;
    }

    private int GlyphIndex(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out var index) ? index
        : _glyphIndex.TryGetValue('?', out var fallback) ? fallback : 0;

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (!_ownsFonts)
            return;
        var builtIn = Rl.GetFontDefault().Texture.Id;
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } font && font.Texture.Id != builtIn)
                Rl.UnloadFont(font);
            _atlases[i] = null;
        }
    }
}
