using System.Numerics;
using Banknotes.Engine.Rendering;
using Raylib_cs;
using EngineColor = Banknotes.Engine.Rendering.Color;
using Material = Banknotes.Engine.Rendering.Material;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Executes the engine's draw list into the window, between <see cref="RaylibWindow.BeginCanvas"/> and
/// <see cref="RaylibWindow.EndCanvas"/>: rectangles (rounded, gradient, outline, radial fill), textures
/// (also rounded), text runs, clips and shaders, in canvas units. Nothing is allocated per command.
/// </summary>
public sealed class DrawListRenderer
{
    private readonly RaylibWindow _window;
    private bool _inShader;

    private float _windowScale = 1f;

    public DrawListRenderer(RaylibWindow window) => _window = window;

    /// <summary>Commands drawn by the last <see cref="Execute"/>.</summary>
    public int LastCommandCount { get; private set; }

    public void Execute(DrawList list, float timeSeconds)
    {
        var commands = list.Commands;
        LastCommandCount = commands.Length;
        // Text is rasterised for the pixels it covers in the window: a smaller window never needs the
        // large atlases, a larger one gets sharper glyphs.
        _windowScale = _window.Painter.PixelsPerUnit;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    DrawRect(c);
                    break;
                case DrawCommandKind.Texture:
                    DrawTexture(c);
                    break;
                case DrawCommandKind.Text:
                    DrawText(c);
                    break;
                case DrawCommandKind.PushScissor:
                    _window.SetClip(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height);
                    break;
                case DrawCommandKind.PopScissor:
                    if (c.Clip.Width > 0 || c.Clip.Height > 0)
                        _window.SetClip(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height);
                    else
                        _window.ClearClip();
                    break;
                case DrawCommandKind.BeginShader:
                    BeginShader(c.Material, timeSeconds);
                    break;
                case DrawCommandKind.EndShader:
                    if (_inShader)
                        _window.Shaders.End();
                    _inShader = false;
                    break;
            }
        }
        if (_inShader)
            _window.Shaders.End();
        _inShader = false;
        _window.ClearClip();
    }

    /// <summary>Local-to-canvas transform of a command: its quad at (0,0)-Size, origin on Position, rotated clockwise.</summary>
    public static Matrix3x2 TransformOf(in DrawCommand c)
    {
        var m = Matrix3x2.CreateTranslation(-c.Origin);
        if (c.Rotation != 0)
            m *= Matrix3x2.CreateRotation(c.Rotation * (MathF.PI / 180f));
        m.Translation += c.Position;
        return m;
    }

    private void DrawRect(in DrawCommand c)
    {
        var m = TransformOf(c);
        var top = ToRaylib(c.Color);
        var bottom = c.Gradient ? ToRaylib(c.Color2) : top;
        if (c.Fill == FillMethod.Radial360)
            _window.Painter.FillRadial(m, 0, 0, c.Size.X, c.Size.Y, c.FillAmount, c.FillClockwise, top, 0, default);
        else
            _window.Painter.FillRoundedRect(m, 0, 0, c.Size.X, c.Size.Y, c.CornerRadius, top, bottom);
        if (c.OutlineWidth > 0)
            _window.Painter.StrokeRoundedRect(m, 0, 0, c.Size.X, c.Size.Y, c.CornerRadius, c.OutlineWidth, ToRaylib(c.OutlineColor));
    }

    private void DrawTexture(in DrawCommand c)
    {
        // A texture of another factory (a headless one) has nothing to draw.
        if (c.Texture is not RaylibTexture texture || texture.IsDisposed)
            return;
        var id = texture.Gpu.Id;
        if (id == 0)
            return;
        var m = TransformOf(c);
        var tint = ToRaylib(c.Color);
        var bottom = c.Gradient ? ToRaylib(c.Color2) : tint;
        var uv = new Rectangle(c.Uv.X, c.Uv.Y, c.Uv.Width, c.Uv.Height);
        if (c.Fill == FillMethod.Radial360)
            _window.Painter.FillRadial(m, 0, 0, c.Size.X, c.Size.Y, c.FillAmount, c.FillClockwise, tint, id, uv);
        // A turned picture goes through the shape path too, for its feathered edge.
        else if (c.CornerRadius > 0 || c.Gradient || c.Rotation != 0)
            _window.Painter.FillRoundedRect(m, 0, 0, c.Size.X, c.Size.Y, c.CornerRadius, tint, bottom, id, uv);
        else
            _window.Painter.TexturedQuad(m, 0, 0, c.Size.X, c.Size.Y, id, 1f, 1f, uv, tint);
        if (c.OutlineWidth > 0)
            _window.Painter.StrokeRoundedRect(m, 0, 0, c.Size.X, c.Size.Y, c.CornerRadius, c.OutlineWidth, ToRaylib(c.OutlineColor));
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.Text.IsEmpty || c.FontSize <= 0)
            return;
        var face = c.Bold ? _window.Bold : _window.Regular;
        if (face is null)
            return;
        var m = TransformOf(c);
        // A run squeezed sideways (a card turning edge-on) keeps its height and narrows its glyphs.
        var text = c.Text.Span;
        var natural = face.Measure(text, c.FontSize);
        if (natural > 0 && c.Size.X > 0 && MathF.Abs(c.Size.X / natural - 1f) > 0.02f)
            m = Matrix3x2.CreateScale(c.Size.X / natural, 1f) * m;
        face.DrawLine(_window.Painter, m, text, 0, 0, c.FontSize, ToRaylib(c.Color), _windowScale);
    }

    private void BeginShader(Material? material, float timeSeconds)
    {
        if (_inShader)
            _window.Shaders.End();
        _inShader = material is not null && _window.Shaders.Begin(material.ShaderName, timeSeconds);
        if (!_inShader)
            return;
        for (var p = 0; p < material!.ParameterCount; p++)
            _window.Shaders.SetFloat(material.GetParameterName(p), material.GetParameterValue(p));
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
