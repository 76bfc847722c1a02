/*
 * Draws the shared workload with direct raylib calls, to give the engine's renderer something to
 * be compared with. The constructor loads a font for each size and weight the texts use, Draw
 * paints all panels and then all texts over them, and Dispose releases the fonts. Loading and
 * unloading fonts needs raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Benchmarks.Host;

/// <summary>
/// The baseline: the workload drawn with raylib's own calls in canvas units, through the window's
/// canvas transform, as a game written straight against raylib would (one font atlas per size used,
/// strings passed each frame).
/// </summary>
internal sealed class BareRaylibScene : IDisposable
{
    private readonly DrawWorkload _workload;
    private readonly Dictionary<(float, bool), Font> _fonts = new();

    public BareRaylibScene(DrawWorkload workload, string regularPath, string boldPath)
    {
        _workload = workload;
        foreach (var text in workload.Texts)
        {
            var key = (text.Size, text.Bold);
            if (_fonts.ContainsKey(key))
                continue;
            var codepoints = Banknotes.Engine.Raylib.FontFace.GameCodepoints();
            var font = Rl.LoadFontEx(text.Bold ? boldPath : regularPath, (int)text.Size, codepoints, codepoints.Length);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[key] = font;
        }
    }

    public void Draw()
    {
        foreach (var p in _workload.Panels)
        {
            var top = ToColor(p.Top);
            var bottom = ToColor(p.Bottom);
            // raylib takes roundness as a share of the shorter side, not as a radius: radius 24 on
            // a 200x100 panel gives 48 / 100 = 0.48.
            if (p.Radius > 0)
                Rl.DrawRectangleRounded(new Rectangle(p.X, p.Y, p.Width, p.Height), p.Radius * 2 / MathF.Min(p.Width, p.Height), 8, top);
            else if (p.Top != p.Bottom)
                Rl.DrawRectangleGradientV((int)p.X, (int)p.Y, (int)p.Width, (int)p.Height, top, bottom);
            else
                Rl.DrawRectangleRec(new Rectangle(p.X, p.Y, p.Width, p.Height), top);
        }
        // The constructor loaded a font for every key used here, so the lookup finds one as long
        // as the workload's texts stay the same.
        foreach (var t in _workload.Texts)
            Rl.DrawTextEx(_fonts[(t.Size, t.Bold)], t.Value, new Vector2(t.X, t.Y), t.Size, 0, ToColor(t.Color));
    }

    /// <summary>
    /// Alpha is the top byte of the input but the last constructor argument: 0xFF102030 becomes
    /// (0x10, 0x20, 0x30, 0xFF).
    /// </summary>
    internal static Color ToColor(uint argb) =>
        new((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
            Rl.UnloadFont(font);
    }
}
