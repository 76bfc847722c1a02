using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// The native window, with the fonts, textures, shaders and painter that draw the canvas into it. The
/// canvas is drawn straight into the window's back buffer at the window's own pixel size: its units are
/// mapped to window pixels by the letterbox's scale and offset, and clipped to the letterbox's box, so a
/// frame costs what the window shows. Everything here runs on the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    // GL blend factors: colour blends "over"; alpha adds up to opaque so the canvas stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly HostOptions _options;
    private readonly ILogger _logger;
    private bool _clipped;
    private bool _inFrame;
    private bool _inCanvas;
    private Letterbox _frame = Letterbox.Fit(1, 1);
    // The letterbox's box in framebuffer pixels, where drawing is clipped to outside any clip of the canvas.
    private int _boxLeft, _boxTop, _boxRight, _boxBottom;
    // Framebuffer pixels per screen unit (1 unless the display scales), and the framebuffer's height.
    private float _pixelsX = 1f, _pixelsY = 1f;
    private int _framebufferHeight;
    private bool _open;

    public RaylibWindow(HostOptions options, ILogger logger)
    {
        _options = options;
        _logger = logger;
        Painter = new Painter();
        Resources = new GpuResources(logger);
        Shaders = new ShaderLibrary(logger);
        Background = new Color((byte)(options.BackgroundRgb >> 16), (byte)(options.BackgroundRgb >> 8),
            (byte)options.BackgroundRgb, (byte)255);
    }

    public Painter Painter { get; }
    public GpuResources Resources { get; }
    public ShaderLibrary Shaders { get; }
    /// <summary>True once <see cref="Open"/> found a sound device.</summary>
    public bool HasAudio { get; private set; }
    /// <summary>The faces; null until <see cref="Open"/>.</summary>
    public FontFace? Regular { get; private set; }
    public FontFace? Bold { get; private set; }
    public Color Background { get; }
    public int CanvasWidth => (int)Letterbox.DefaultCanvasWidth;
    public int CanvasHeight => (int)Letterbox.DefaultCanvasHeight;

    public Letterbox Letterbox => Letterbox.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight(), CanvasWidth, CanvasHeight);

    /// <summary>The letterbox the current (or last) frame is drawn with: window pixels per canvas unit and the offset.</summary>
    public Letterbox Frame => _frame;

    public bool ShouldClose => Rl.WindowShouldClose();

    public void Open()
    {
        // raylib's own warnings repeat what this host logs itself (missing sound device, bad pictures, shaders).
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        if (DisplayProbe.Check(out var probe) is { } reason)
            throw new InvalidOperationException("The window could not be opened: " + reason + ".");
        using (probe)
            Rl.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        _open = true;
        Rl.SetWindowMinSize(135, 240);
        Rl.SetTargetFPS(_options.TargetFps);
        // Escape is the game's back key, not a way to close the window.
        Rl.SetExitKey(KeyboardKey.Null);
        Resources.BindRenderThread();
        Painter.Initialize();

        Regular = LoadFace(_options.FontPath, "DejaVu Sans");
        Bold = LoadFace(_options.BoldFontPath, "DejaVu Sans:bold");
        HasAudio = RaylibAudioDevice.TryOpen();
    }

    private FontFace LoadFace(string? configured, string pattern)
    {
        var path = FontLocator.Locate(configured, pattern);
        var face = path is null ? null : FontFace.Load(path);
        if (face is null)
        {
            _logger.LogWarning("Font {Font} not found ({Path}); using the built-in font without Cyrillic",
                pattern, configured ?? path ?? "fontconfig found nothing");
            return FontFace.BuiltIn();
        }
        return face;
    }

    /// <summary>
    /// Starts a frame: the window is cleared to the background colour (the letterbox bars with it), and
    /// what follows is drawn in canvas units, mapped to the window's pixels and clipped to the canvas's box.
    /// </summary>
    public void BeginCanvas()
    {
        Resources.FreePending();
        BeginFrame();
        // Drawing is in screen coordinates (raylib's projection); the scissor box is in framebuffer pixels.
        var screenWidth = Math.Max(Rl.GetScreenWidth(), 1);
        var screenHeight = Math.Max(Rl.GetScreenHeight(), 1);
        _frame = Letterbox.Fit(screenWidth, screenHeight, CanvasWidth, CanvasHeight);
        _pixelsX = Rl.GetRenderWidth() / (float)screenWidth;
        _pixelsY = Rl.GetRenderHeight() / (float)screenHeight;
        _framebufferHeight = Rl.GetRenderHeight();
        ToPixels(_frame.OffsetX, _frame.OffsetY, _frame.DrawnWidth, _frame.DrawnHeight,
            out _boxLeft, out _boxTop, out _boxRight, out _boxBottom);
        Painter.PixelsPerUnit = _frame.Scale * MathF.Max(_pixelsX, _pixelsY);

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(_frame.OffsetX, _frame.OffsetY, 0f);
        Rlgl.Scalef(_frame.Scale, _frame.Scale, 1f);
        _inCanvas = true;
        ClipToBox(_boxLeft, _boxTop, _boxRight, _boxBottom);
    }

    private void BeginFrame()
    {
        if (_inFrame)
            return;
        Rl.BeginDrawing();
        Rl.ClearBackground(Background);
        _inFrame = true;
    }

    /// <summary>Clips what follows to a canvas rectangle (and always to the canvas's box in the window).</summary>
    public void SetClip(float x, float y, float w, float h)
    {
        var f = _frame;
        ToPixels(f.OffsetX + x * f.Scale, f.OffsetY + y * f.Scale, w * f.Scale, h * f.Scale,
            out var left, out var top, out var right, out var bottom);
        ClipToBox(Math.Max(left, _boxLeft), Math.Max(top, _boxTop), Math.Min(right, _boxRight), Math.Min(bottom, _boxBottom));
        _clipped = true;
    }

    /// <summary>Ends a clip of the canvas: drawing is clipped to the canvas's box only.</summary>
    public void ClearClip()
    {
        if (!_clipped)
            return;
        _clipped = false;
        if (_inCanvas)
            ClipToBox(_boxLeft, _boxTop, _boxRight, _boxBottom);
    }

    // Screen coordinates to whole framebuffer pixels, rounded outwards so nothing inside is cut.
    private void ToPixels(float x, float y, float w, float h, out int left, out int top, out int right, out int bottom)
    {
        left = (int)MathF.Floor(x * _pixelsX + 1e-3f);
        top = (int)MathF.Floor(y * _pixelsY + 1e-3f);
        right = (int)MathF.Ceiling((x + w) * _pixelsX - 1e-3f);
        bottom = (int)MathF.Ceiling((y + h) * _pixelsY - 1e-3f);
    }

    private void ClipToBox(int left, int top, int right, int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The window is drawn y-down into a framebuffer whose rows start at the bottom.
        var width = Math.Max(right - left, 0);
        var height = Math.Max(bottom - top, 0);
        Rlgl.Scissor(left, _framebufferHeight - (top + height), width, height);
    }

    /// <summary>Ends the canvas's drawing: its clip, shader, blending and transform.</summary>
    public void EndCanvas()
    {
        if (!_inCanvas)
            return;
        Shaders.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _clipped = false;
        _inCanvas = false;
        Rlgl.PopMatrix();
        Rl.EndBlendMode();
    }

    /// <summary>
    /// Shows the frame drawn since <see cref="BeginCanvas"/> (only the background when none was). When
    /// <paramref name="capture"/> is set the finished window picture is returned (the caller unloads it).
    /// </summary>
    public Image? Present(bool capture)
    {
        EndCanvas();
        BeginFrame();
        Image? shot = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Rl.LoadImageFromScreen();
        }
        Rl.EndDrawing();
        _inFrame = false;
        return shot;
    }

    public bool SavePng(Image image, string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var ok = Rl.ExportImage(image, full);
        if (ok)
            _logger.LogInformation("Screenshot saved to {Path}", full);
        else
            _logger.LogError("Screenshot could not be saved to {Path}", full);
        return ok;
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Shaders.Dispose();
        Resources.Dispose();
        Regular?.Dispose();
        Bold?.Dispose();
        if (HasAudio)
            Rl.CloseAudioDevice();
        Rl.CloseWindow();
    }
}
