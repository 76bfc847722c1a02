using System.Numerics;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Benchmarks.MainScreen;

/// <summary>
/// One frame's draw list of the main screen, copied (its texts too, which point into labels' buffers), and
/// drawn again either by the host's renderer or with raylib's own calls, as a game written straight
/// against raylib would draw the same picture: DrawRectanglePro / DrawRectangleRounded /
/// DrawRectangleGradientV for panels, DrawTexturePro for pictures, DrawTextPro with one raylib font per size
/// for texts, BeginScissorMode for clips. Shader sections are drawn without their shader by raylib (it has
/// none of the game's), and radial fills as whole quads; <see cref="Skipped"/> counts both.
/// </summary>
internal sealed class BareDrawListScene : IDisposable
{
    readonly DrawList _list = new();
    readonly Dictionary<(int Size, bool Bold), Font> _fonts = new();
    readonly string[] _texts;

    public BareDrawListScene(DrawList frame, string regularPath, string boldPath)
    {
        var commands = frame.Commands;
        _texts = new string[commands.Length];
        var codepoints = FontFace.GameCodepoints();
        for (var i = 0; i < commands.Length; i++)
        {
            ref var c = ref _list.Add(commands[i].Kind);
            c = commands[i];
            if (c.Kind == DrawCommandKind.Text)
            {
                _texts[i] = c.Text.ToString();
                c.Text = _texts[i].AsMemory();
                var key = ((int)MathF.Round(c.FontSize), c.Bold);
                if (key.Item1 > 0 && !_fonts.ContainsKey(key))
                {
                    var font = Rl.LoadFontEx(c.Bold ? boldPath : regularPath, key.Item1, codepoints, codepoints.Length);
                    Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    _fonts[key] = font;
                }
            }
            if (c.Kind is DrawCommandKind.BeginShader || c.Fill == FillMethod.Radial360) Skipped++;
        }
    }

    /// <summary>The copied frame, for the host's renderer.</summary>
    public DrawList List => _list;

    public int CommandCount => _list.Count;

    /// <summary>Shader sections and radial fills raylib draws plainly.</summary>
    public int Skipped { get; }

    public void Draw()
    {
        var commands = _list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    Panel(c);
                    break;
                case DrawCommandKind.Texture when c.Texture is RaylibTexture { IsDisposed: false } t && t.Gpu.Id != 0:
                    var texture = new Texture2D { Id = t.Gpu.Id, Width = t.Gpu.Width, Height = t.Gpu.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var source = new Rectangle(c.Uv.X * t.Width, c.Uv.Y * t.Height, c.Uv.Width * t.Width, c.Uv.Height * t.Height);
                    Rl.DrawTexturePro(texture, source, new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, ToRaylib(c.Color));
                    break;
                case DrawCommandKind.Text when _fonts.TryGetValue(((int)MathF.Round(c.FontSize), c.Bold), out var font):
                    Rl.DrawTextPro(font, _texts[i], c.Position, c.Origin, c.Rotation, c.FontSize, 0, ToRaylib(c.Color));
                    break;
                case DrawCommandKind.PushScissor:
                    Rl.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)c.Clip.Width, (int)c.Clip.Height);
                    break;
                case DrawCommandKind.PopScissor:
                    if (c.Clip.Width > 0 || c.Clip.Height > 0)
                        Rl.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)c.Clip.Width, (int)c.Clip.Height);
                    else
                        Rl.EndScissorMode();
                    break;
            }
        }
        Rl.EndScissorMode();
    }

    static void Panel(in DrawCommand c)
    {
        var color = ToRaylib(c.Color);
        var rect = new Rectangle(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
        if (c.CornerRadius > 0 && c.Rotation == 0)
            Rl.DrawRectangleRounded(rect, Math.Clamp(c.CornerRadius * 2 / MathF.Max(1, MathF.Min(c.Size.X, c.Size.Y)), 0, 1), 8, color);
        else if (c.Gradient && c.Rotation == 0)
            Rl.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height, color, ToRaylib(c.Color2));
        else
            Rl.DrawRectanglePro(new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), c.Origin, c.Rotation, color);
        if (c.OutlineWidth > 0)
            Rl.DrawRectangleRoundedLinesEx(rect, Math.Clamp(c.CornerRadius * 2 / MathF.Max(1, MathF.Min(c.Size.X, c.Size.Y)), 0, 1), 8, c.OutlineWidth, ToRaylib(c.OutlineColor));
    }

    static Raylib_cs.Color ToRaylib(Banknotes.Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
            Rl.UnloadFont(font);
    }
}
