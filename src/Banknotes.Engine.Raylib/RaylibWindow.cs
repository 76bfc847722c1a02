using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// The native window and the canvas render texture it shows letterboxed, with the fonts, textures,
/// shaders and painter that draw into the canvas. Everything here runs on the thread that opened it.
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
    private RenderTexture2D _canvas;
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

        _canvas = Rl.LoadRenderTexture(CanvasWidth, CanvasHeight);
        Rl.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);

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

    /// <summary>Starts drawing into the canvas, cleared to the background colour.</summary>
    public void BeginCanvas()
    {
        Resources.FreePending();
        Rl.BeginTextureMode(_canvas);
        Rl.ClearBackground(Background);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Clips what follows to a canvas rectangle.</summary>
    public void SetClip(float x, float y, float w, float h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        var left = (int)MathF.Floor(x);
        var top = (int)MathF.Floor(y);
        var width = Math.Max((int)MathF.Ceiling(x + w) - left, 0);
        var height = Math.Max((int)MathF.Ceiling(y + h) - top, 0);
        // The canvas is drawn y-down into a framebuffer whose rows start at the bottom.
        Rlgl.Scissor(left, CanvasHeight - (top + height), width, height);
        _clipped = true;
    }

    public void ClearClip()
    {
        if (!_clipped)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _clipped = false;
    }

    public void EndCanvas()
    {
        ClearClip();
        Shaders.End();
        Rl.EndBlendMode();
        Rl.EndTextureMode();
    }

    /// <summary>
    /// Shows the canvas in the window with letterbox bars. When <paramref name="capture"/> is set the finished
    /// window picture is returned (the caller unloads it).
    /// </summary>
    public Image? Present(bool capture)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Background);
        var box = Letterbox;
        var source = new Rectangle(0, 0, CanvasWidth, -CanvasHeight);
        var dest = new Rectangle(box.OffsetX, box.OffsetY, box.DrawnWidth, box.DrawnHeight);
        Rl.DrawTexturePro(_canvas.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Image? shot = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            shot = Rl.LoadImageFromScreen();
        }
        Rl.EndDrawing();
        return shot;
    }

    /// <summary>The canvas as it was last drawn, right way up (the caller unloads it).</summary>
    public Image CaptureCanvas()
    {
        var image = Rl.LoadImageFromTexture(_canvas.Texture);
        Rl.ImageFlipVertical(ref image);
        return image;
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
        Rl.UnloadRenderTexture(_canvas);
        if (HasAudio)
            Rl.CloseAudioDevice();
        Rl.CloseWindow();
    }
}
