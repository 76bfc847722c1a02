using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// One typeface rasterised at a few pixel sizes. A run is drawn from the smallest atlas at least as large
/// as the run's size on the canvas and scaled down with bilinear filtering, which keeps text crisp from
/// small labels to the balance. Glyph lookup and measuring are managed code and allocate nothing.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    public static readonly int[] DefaultAtlasSizes = [24, 36, 48, 64, 96, 144];

    private readonly Atlas[] _atlases;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly bool _ownsFonts;

    public string? Path { get; }
    public bool HasCyrillic { get; }

    private FontFace(string? path, Atlas[] atlases, bool ownsFonts)
    {
        Path = path;
        _atlases = atlases;
        _ownsFonts = ownsFonts;
        var reference = atlases[^1].Font;
        for (var i = 0; i < reference.GlyphCount; i++)
            _glyphIndex.TryAdd(reference.Glyphs[i].Value, i);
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

    /// <summary>Loads the face from a TTF file; null when the file cannot be read as a font.</summary>
    public static FontFace? Load(string path, IReadOnlyList<int>? atlasSizes = null)
    {
        var sizes = atlasSizes ?? DefaultAtlasSizes;
        var codepoints = GameCodepoints();
        var atlases = new Atlas[sizes.Count];
        for (var i = 0; i < sizes.Count; i++)
        {
            var font = Rl.LoadFontEx(path, sizes[i], codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.BaseSize != sizes[i])
            {
                for (var j = 0; j < i; j++) Rl.UnloadFont(atlases[j].Font);
                if (font.Texture.Id != 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(font);
                return null;
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            atlases[i] = new Atlas(font);
        }
        return new FontFace(path, atlases, ownsFonts: true);
    }

    /// <summary>raylib's built-in bitmap font, when no TTF is found: ASCII only, but the game still runs.</summary>
    public static FontFace BuiltIn() => new(null, [new Atlas(Rl.GetFontDefault())], ownsFonts: false);

    /// <summary>Line height of a run of <paramref name="size"/> units.</summary>
    public float LineHeight(float size) => size * 1.2f;

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var font = _atlases[^1].Font;
        var scale = size / font.BaseSize;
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
            lineWidth += Advance(font, GlyphIndex(cp)) * scale;
        }
        return MathF.Max(width, lineWidth);
    }

    public float MeasureCodepoint(int codepoint, float size)
    {
        var font = _atlases[^1].Font;
        return Advance(font, GlyphIndex(codepoint)) * size / font.BaseSize;
    }

    /// <summary>
    /// Draws one line whose top-left is (x, y) in the local units of <paramref name="transform"/>.
    /// <paramref name="pixelScale"/> is how many canvas pixels a local unit covers (chooses the atlas).
    /// </summary>
    public void DrawLine(Painter painter, in Matrix3x2 transform, ReadOnlySpan<char> text, float x, float y,
        float size, Color color, float pixelScale = 1f)
    {
        if (text.IsEmpty || color.A == 0 || size <= 0)
            return;
        var atlas = Pick(size * pixelScale);
        var font = atlas.Font;
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding;
        var tw = (float)font.Texture.Width;
        var th = (float)font.Texture.Height;
        // Glyph metrics come from the largest atlas so measured and drawn widths agree at every size.
        var reference = _atlases[^1].Font;
        var advanceScale = size / reference.BaseSize;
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
            pen += Advance(reference, index) * advanceScale;
        }
        Painter.EndTexturedQuads();
    }

    private Atlas Pick(float pixelSize)
    {
        foreach (var atlas in _atlases)
            if (atlas.Font.BaseSize >= pixelSize * 0.95f)
                return atlas;
        return _atlases[^1];
    }

    private int GlyphIndex(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out var index) ? index
        : _glyphIndex.TryGetValue('?', out var fallback) ? fallback : 0;

    private static float Advance(Font font, int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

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
        foreach (var atlas in _atlases)
            Rl.UnloadFont(atlas.Font);
    }

    private readonly record struct Atlas(Font Font);
}
