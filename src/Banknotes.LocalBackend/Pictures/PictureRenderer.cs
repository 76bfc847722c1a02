using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Banknotes.LocalBackend.Game;
using SkiaSharp;

namespace Banknotes.LocalBackend.Pictures;

/// <summary>Draws the game's pictures as PNG on first request and keeps them.</summary>
internal sealed partial class PictureRenderer
{
    private readonly ConcurrentDictionary<string, Lazy<byte[]?>> _cache = new(StringComparer.Ordinal);
    private readonly SKTypeface _typeface = LoadTypeface();

    public int CachedCount => _cache.Count;

    /// <summary>The PNG bytes of a picture path below "/uploads/", or null when no such picture exists.</summary>
    public byte[]? Get(string path) => _cache.GetOrAdd(path, p => new Lazy<byte[]?>(() => Render(p))).Value;

    private byte[]? Render(string path)
    {
        var m = ScenePicture().Match(path);
        if (m.Success)
        {
            var scene = GameRules.Tutorial.Concat(GameRules.Story).FirstOrDefault(s => s.Id == m.Groups["id"].Value);
            if (scene is null) return null;
            var kind = m.Groups["kind"].Value;
            if (kind == "background") return Background(scene);
            if (kind == "gift") return Gift(scene);
            var frame = int.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture);
            return frame >= 1 && frame <= scene.AvatarFrames ? Avatar(scene, frame) : null;
        }
        m = CardPicture().Match(path);
        if (m.Success)
        {
            if (m.Groups["id"].Value == "back") return CardBack();
            var item = GameRules.BonusItems.FirstOrDefault(i => i.Id.ToString(CultureInfo.InvariantCulture) == m.Groups["id"].Value);
            return item is null ? null : CardFace(item);
        }
        m = TournamentPicture().Match(path);
        if (m.Success)
            return m.Groups["id"].Value == "rules" ? Rules() : Tournament(int.Parse(m.Groups["id"].Value, CultureInfo.InvariantCulture));
        return path == GameRules.GreetingsBackground.Substring("/uploads/".Length) ? Greeting() : null;
    }

    [GeneratedRegex(@"^scenes/(?<id>\d{1,4})/(?<kind>background|gift|avatar-(?<frame>\d{1,2}))\.png$")]
    private static partial Regex ScenePicture();

    [GeneratedRegex(@"^cards/(?<id>back|\d{1,4})\.png$")]
    private static partial Regex CardPicture();

    [GeneratedRegex(@"^tournaments/(?<id>rules|[1-9]\d{0,6})\.png$")]
    private static partial Regex TournamentPicture();

    private static readonly SKColor[][] Palettes =
    [
        [new(0x1d, 0x3b, 0x2a), new(0x3f, 0x8f, 0x5a)],
        [new(0x1a, 0x23, 0x7e), new(0x5c, 0x6b, 0xc0)],
        [new(0x4a, 0x14, 0x8c), new(0xab, 0x47, 0xbc)],
        [new(0x7f, 0x1d, 0x1d), new(0xef, 0x6c, 0x00)],
        [new(0x00, 0x4d, 0x40), new(0x26, 0xa6, 0x9a)],
        [new(0x26, 0x32, 0x38), new(0x78, 0x90, 0x9c)],
    ];

    private static SKColor[] Palette(SceneDefinition scene) =>
        Palettes[(scene.Number - 1 + (scene.IsTutorial ? 3 : 0)) % Palettes.Length];

    private byte[] Background(SceneDefinition scene) => Draw(540, 960, canvas =>
    {
        var colors = Palette(scene);
        FillGradient(canvas, 540, 960, colors[0], colors[1]);
        using var glow = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(28) };
        for (var i = 0; i < 7; i++)
            canvas.DrawCircle(60 + i * 83 % 480, 120 + i * 131 % 700, 40 + i * 9, glow);
        using var ground = new SKPaint { IsAntialias = true, Color = colors[0].WithAlpha(200) };
        canvas.DrawOval(new SKRect(-120, 760, 660, 1120), ground);
        Text(canvas, scene.IsTutorial ? "Обучение" : $"Сцена {scene.Number}", 270, 90, 40, SKColors.White.WithAlpha(200));
    });

    private byte[] Avatar(SceneDefinition scene, int frame) => Draw(256, 256, canvas =>
    {
        using var skin = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xcc, 0x99) };
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x33, 0x22, 0x11) };
        using var cap = new SKPaint { IsAntialias = true, Color = Palette(scene)[1] };
        var bob = (frame % 2) * 6f;
        canvas.DrawCircle(128, 136 + bob, 92, skin);
        canvas.DrawRoundRect(new SKRect(40, 30 + bob, 216, 90 + bob), 30, 30, cap);
        var blink = frame == 3 ? 2f : 10f;
        canvas.DrawOval(new SKRect(88, 120 + bob, 108, 120 + blink * 2 + bob), dark);
        canvas.DrawOval(new SKRect(148, 120 + bob, 168, 120 + blink * 2 + bob), dark);
        var mouth = frame % 2 == 0 ? 26f : 10f;
        canvas.DrawOval(new SKRect(104, 178 + bob, 152, 178 + mouth + bob), dark);
    });

    private byte[] Gift(SceneDefinition scene) => Draw(256, 256, canvas =>
    {
        var colors = Palette(scene);
        using var box = new SKPaint { IsAntialias = true, Color = colors[1] };
        using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xd5, 0x4f) };
        canvas.DrawRoundRect(new SKRect(48, 96, 208, 212), 12, 12, box);
        canvas.DrawRoundRect(new SKRect(36, 72, 220, 112), 10, 10, box);
        canvas.DrawRect(new SKRect(116, 72, 140, 212), ribbon);
        canvas.DrawOval(new SKRect(84, 40, 128, 76), ribbon);
        canvas.DrawOval(new SKRect(128, 40, 172, 76), ribbon);
        Text(canvas, scene.PresentName, 128, 244, 26, SKColors.White);
    });

    private byte[] CardFace(BonusItemDefinition item) => Draw(240, 340, canvas =>
    {
        FillGradient(canvas, 240, 340, new SKColor(0xff, 0xf8, 0xe1), new SKColor(0xff, 0xca, 0x28));
        using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0xbf, 0x36, 0x0c) };
        canvas.DrawRoundRect(new SKRect(8, 8, 232, 332), 18, 18, border);
        Text(canvas, "x" + item.Multiplier.ToString(CultureInfo.InvariantCulture), 120, 196, 84, new SKColor(0xbf, 0x36, 0x0c));
    });

    private byte[] CardBack() => Draw(240, 340, canvas =>
    {
        FillGradient(canvas, 240, 340, new SKColor(0x0d, 0x47, 0xa1), new SKColor(0x42, 0xa5, 0xf5));
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha(90) };
        for (var x = -340; x < 240; x += 24) canvas.DrawLine(x, 0, x + 340, 340, line);
        Text(canvas, "$", 120, 200, 120, SKColors.White);
    });

    private byte[] Tournament(int id) => Draw(800, 400, canvas =>
    {
        FillGradient(canvas, 800, 400, new SKColor(0x31, 0x1b, 0x92), new SKColor(0xff, 0x6f, 0x00));
        Text(canvas, "Кубок дня", 400, 120, 40, SKColors.White.WithAlpha(160));
        Text(canvas, GameRules.TournamentName(id), 400, 230, 64, SKColors.White);
    });

    private byte[] Rules() => Draw(800, 400, canvas =>
    {
        FillGradient(canvas, 800, 400, new SKColor(0x00, 0x69, 0x5c), new SKColor(0x26, 0x32, 0x38));
        Text(canvas, "Правила", 400, 110, 56, SKColors.White);
        Text(canvas, "Свайпай купюры — счёт растёт.", 400, 210, 34, SKColors.White);
        Text(canvas, "Лучший рекорд дня побеждает.", 400, 270, 34, SKColors.White);
    });

    private byte[] Greeting() => Draw(540, 960, canvas =>
    {
        FillGradient(canvas, 540, 960, new SKColor(0x1b, 0x5e, 0x20), new SKColor(0xff, 0xd5, 0x4f));
        Text(canvas, "Броло ждёт тебя!", 270, 420, 48, SKColors.White);
        Text(canvas, "Нажми, чтобы начать", 270, 500, 32, SKColors.White.WithAlpha(220));
    });

    private static void FillGradient(SKCanvas canvas, int width, int height, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    private void Text(SKCanvas canvas, string text, float x, float y, float size, SKColor color)
    {
        using var font = new SKFont(_typeface, size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    private static byte[] Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKTypeface LoadTypeface()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (File.Exists(dejaVu)) return SKTypeface.FromFile(dejaVu) ?? SKTypeface.Default;
        return SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    }
}
