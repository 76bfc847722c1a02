/*
 * Turns a picture path into PNG bytes by drawing it with SkiaSharp. Get looks in the cache and
 * otherwise has Render match the path against three patterns and one fixed path, then call the
 * drawing method for that kind of picture. The drawing methods hand a paint callback to Draw,
 * which owns the surface and encodes it, and they share FillGradient and Text. Requests on several
 * threads share the cache and the typeface, while surfaces, paints and fonts are made per drawing.
 * Apart from the tournament check, a picture depends only on its path and the game's definitions,
 * so an evicted one can be drawn again.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Banknotes.LocalBackend.Game;
using SkiaSharp;

namespace Banknotes.LocalBackend.Pictures;

/// <summary>
/// Draws the game's pictures as PNG on first request and keeps a bounded number of them; a path that
/// names no picture is never kept.
/// </summary>
internal sealed partial class PictureRenderer(GameState game)
{
    /// <summary>More than every picture of the game at once (about a hundred).</summary>
    public const int MaxCached = 256;

    /// <summary>
    /// Holds a Lazy rather than bytes, so simultaneous first requests for one path wait for a
    /// single rendering. Keys are case-sensitive, like the path patterns.
    /// </summary>
    private readonly ConcurrentDictionary<string, Lazy<byte[]?>> _cache = new(StringComparer.Ordinal);
    private readonly SKTypeface _typeface = LoadTypeface();

    /// <summary>
    /// Also counts entries whose picture is still being drawn.
    /// </summary>
    public int CachedCount => _cache.Count;

    /// <summary>The PNG bytes of a picture path below "/uploads/", or null when no such picture exists.</summary>
    public byte[]? Get(string path)
    {
        // A hit skips Render, so a cached tournament picture is served without asking
        // HasTournament again. Value waits here if another thread is still drawing it.
        if (_cache.TryGetValue(path, out var kept)) return kept.Value;
        var made = new Lazy<byte[]?>(() => Render(path));
        // Makes room before adding: at 256 entries it removes 256 - 256 + 1 = 1. Dictionary keys
        // come in no useful order, so the victim is arbitrary, not the oldest. Threads adding at
        // the same moment can pass the bound briefly; the next miss trims the surplus.
        if (_cache.Count >= MaxCached)
            foreach (var old in _cache.Keys.Take(_cache.Count - MaxCached + 1))
                _cache.TryRemove(old, out _);
        // When two threads race, both get the Lazy that was stored first, and the loser's own is
        // never evaluated.
        var entry = _cache.GetOrAdd(path, made);
        var png = entry.Value;
        // Dropping a null keeps made-up paths from filling the cache, and lets a tournament id be
        // looked up afresh next time. Removal by key and value spares a newer entry that another
        // thread may have stored under the same path.
        if (png is null) _cache.TryRemove(new KeyValuePair<string, Lazy<byte[]?>>(path, entry));
        return png;
    }

    private byte[]? Render(string path)
    {
        var m = ScenePicture().Match(path);
        if (m.Success)
        {
            // Ids are compared as text, so "01" does not find a scene whose id is "1". Tutorial
            // scenes are searched first.
            var scene = GameRules.Tutorial.Concat(GameRules.Story).FirstOrDefault(s => s.Id == m.Groups["id"].Value);
            if (scene is null) return null;
            var kind = m.Groups["kind"].Value;
            if (kind == "background") return Background(scene);
            if (kind == "gift") return Gift(scene);
            var frame = int.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture);
            // Frames count from 1: with 4 avatar frames, 1 to 4 are drawn, while 0 and 5 give
            // null.
            return frame >= 1 && frame <= scene.AvatarFrames ? Avatar(scene, frame) : null;
        }
        m = CardPicture().Match(path);
        if (m.Success)
        {
            if (m.Groups["id"].Value == "back") return CardBack();
            // Comparing the formatted id as text refuses leading zeros, so "007" does not become a
            // second cached copy of card 7.
            var item = GameRules.BonusItems.FirstOrDefault(i => i.Id.ToString(CultureInfo.InvariantCulture) == m.Groups["id"].Value);
            return item is null ? null : CardFace(item);
        }
        m = TournamentPicture().Match(path);
        if (m.Success)
        {
            if (m.Groups["id"].Value == "rules") return Rules();
            // Cannot overflow: the pattern allows at most seven digits.
            var id = int.Parse(m.Groups["id"].Value, CultureInfo.InvariantCulture);
            return game.HasTournament(id) ? Tournament(id) : null;
        }
        // The constant must begin with "/uploads/", since only that many characters are cut off,
        // without a check.
        return path == GameRules.GreetingsBackground.Substring("/uploads/".Length) ? Greeting() : null;
    }

    // ASCII digits only ("\d" takes every script's digits, which the number parser then refuses).
    [GeneratedRegex(@"^scenes/(?<id>[0-9]{1,4})/(?<kind>background|gift|avatar-(?<frame>[0-9]{1,2}))\.png\z")]
    private static partial Regex ScenePicture();

    /// <summary>
    /// Unlike "$", "\z" also refuses a path with a trailing line feed.
    /// </summary>
    [GeneratedRegex(@"^cards/(?<id>back|[0-9]{1,4})\.png\z")]
    private static partial Regex CardPicture();

    /// <summary>
    /// No leading zero is accepted, so one tournament has one path and one cache entry.
    /// </summary>
    [GeneratedRegex(@"^tournaments/(?<id>rules|[1-9][0-9]{0,6})\.png\z")]
    private static partial Regex TournamentPicture();

    /// <summary>
    /// Each pair is the dark shade, then the light one; the drawing methods rely on that order.
    /// </summary>
    private static readonly SKColor[][] Palettes =
    [
        [new(0x1d, 0x3b, 0x2a), new(0x3f, 0x8f, 0x5a)],
        [new(0x1a, 0x23, 0x7e), new(0x5c, 0x6b, 0xc0)],
        [new(0x4a, 0x14, 0x8c), new(0xab, 0x47, 0xbc)],
        [new(0x7f, 0x1d, 0x1d), new(0xef, 0x6c, 0x00)],
        [new(0x00, 0x4d, 0x40), new(0x26, 0xa6, 0x9a)],
        [new(0x26, 0x32, 0x38), new(0x78, 0x90, 0x9c)],
    ];

    /// <summary>
    /// Numbers must start at 1, or the index could turn negative. Story scene 1 takes pair 0,
    /// tutorial scene 1 pair 3, and story scene 7 wraps round to pair 0.
    /// </summary>
    private static SKColor[] Palette(SceneDefinition scene) =>
        Palettes[(scene.Number - 1 + (scene.IsTutorial ? 3 : 0)) % Palettes.Length];

    // The scene view is a full-width band of the portrait canvas, 1080 x 820 units.
    private byte[] Background(SceneDefinition scene) => Draw(1080, 820, canvas =>
    {
        var colors = Palette(scene);
        FillGradient(canvas, 1080, 820, colors[1], colors[0]);
        using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(0xf5, 0xc5, 0x42, 200) };
        canvas.DrawCircle(860, 170, 90, sun);
        using var glow = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(22) };
        // "*" and "%" bind equally, from the left: for i = 8, x is 60 + 1096 % 1000 = 156 and y is
        // 60 + 568 % 300 = 328.
        for (var i = 0; i < 9; i++)
            canvas.DrawCircle(60 + i * 137 % 1000, 60 + i * 71 % 300, 18 + i * 4, glow);

        // A skyline whose shape is fixed per scene, so every visit looks the same.
        var random = new Random(scene.Number * 7919 + (scene.IsTutorial ? 1 : 0));
        using var far = new SKPaint { IsAntialias = true, Color = colors[0].WithAlpha(150) };
        using var near = new SKPaint { IsAntialias = true, Color = colors[0] };
        using var window = new SKPaint { IsAntialias = true, Color = new SKColor(0xf5, 0xc5, 0x42, 170) };
        // The far row goes first so that the near one covers it. Both rows and the windows draw
        // from one random sequence, so adding, removing or reordering a call changes the rest of
        // the skyline.
        for (var x = -20; x < 1080; x += 70 + random.Next(40))
            canvas.DrawRect(x, 420 - random.Next(180), 60 + random.Next(30), 400, far);
        for (var x = -10; x < 1080; x += 120 + random.Next(60))
        {
            var width = 90 + random.Next(50);
            // Tops fall between 341 and 500, so with a height of 400 these towers reach at least
            // 741, below the ground line at 700.
            var top = 500 - random.Next(160);
            canvas.DrawRect(x, top, width, 400, near);
            // Two windows in three are lit. The last column ends at least 5 units before the
            // tower's right edge.
            for (var wy = top + 24; wy < 700; wy += 46)
            for (var wx = x + 16; wx < x + width - 20; wx += 34)
                if (random.Next(3) > 0) canvas.DrawRect(wx, wy, 16, 22, window);
        }
        using var ground = new SKPaint { IsAntialias = true, Color = new SKColor(0x0b, 0x2a, 0x20) };
        // Painted after the towers to hide their feet and any window that crosses 700.
        canvas.DrawRect(0, 700, 1080, 120, ground);
        // High enough that the guide's speech bubble, shown from the top of the view, leaves it clear.
        Text(canvas, scene.IsTutorial ? "Обучение" : $"Глава {scene.Number}", 540, 64, 56, SKColors.White.WithAlpha(220));
    });

    // Brolo, the guide: the frames move the head, the eyes, the mouth and a waving arm.
    private byte[] Avatar(SceneDefinition scene, int frame) => Draw(320, 400, canvas =>
    {
        // Odd frames lower the head, cap and face by 6 units; the body stays put.
        var bob = frame % 2 * 6f;
        using var shirt = new SKPaint { IsAntialias = true, Color = Palette(scene)[1] };
        using var skin = new SKPaint { IsAntialias = true, Color = new SKColor(0xfd, 0xda, 0xb9) };
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x3a, 0x25, 0x00) };
        using var gold = new SKPaint { IsAntialias = true, Color = new SKColor(0xf5, 0xc5, 0x42) };
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var arm = new SKPaint { IsAntialias = true, Color = Palette(scene)[1], StrokeWidth = 34, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };

        canvas.DrawRoundRect(new SKRect(70, 250, 250, 400), 60, 60, shirt);
        canvas.DrawCircle(160, 300, 22, gold);
        Text(canvas, "$", 160, 311, 30, new SKColor(0x3a, 0x25, 0x00));
        // Negative values raise the hand: its centre is at y 174 in frames 1 and 3, 144 in frame 2
        // and 204 otherwise.
        var wave = frame switch { 1 => -40f, 2 => -70f, 3 => -40f, _ => -10f };
        canvas.DrawLine(238, 290, 285, 220 + wave, arm);
        canvas.DrawCircle(288, 214 + wave, 20, skin);
        canvas.DrawLine(82, 290, 50, 370, arm);

        // The head follows the body because its lower edge overlaps the shirt.
        canvas.DrawCircle(160, 160 + bob, 92, skin);
        canvas.DrawRoundRect(new SKRect(72, 64 + bob, 248, 122 + bob), 28, 28, gold);
        canvas.DrawRoundRect(new SKRect(150, 100 + bob, 290, 122 + bob), 11, 11, gold);
        // Frame 3 is a blink: the eyes shrink from 26 units high to 6, too low for the pupils,
        // which are left out below.
        var eye = frame == 3 ? 3f : 13f;
        canvas.DrawOval(new SKRect(112, 150 + bob, 136, 150 + eye * 2 + bob), white);
        canvas.DrawOval(new SKRect(184, 150 + bob, 208, 150 + eye * 2 + bob), white);
        if (frame != 3)
        {
            canvas.DrawCircle(126, 165 + bob, 7, dark);
            canvas.DrawCircle(198, 165 + bob, 7, dark);
        }
        var mouth = frame % 2 == 0 ? 30f : 12f;
        canvas.DrawOval(new SKRect(134, 205 + bob, 186, 205 + mouth + bob), dark);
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
        // The name stays on one line and is neither wrapped nor shrunk, so it must fit 256 units.
        Text(canvas, scene.PresentName, 128, 244, 26, SKColors.White);
    });

    private byte[] CardFace(BonusItemDefinition item) => Draw(240, 340, canvas =>
    {
        // Clipping comes before the fill, so the corners keep the transparency that Draw starts
        // with.
        canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, 240, 340), 22), antialias: true);
        FillGradient(canvas, 240, 340, new SKColor(0xff, 0xf8, 0xe1), new SKColor(0xff, 0xca, 0x28));
        using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0xbf, 0x36, 0x0c) };
        canvas.DrawRoundRect(new SKRect(8, 8, 232, 332), 18, 18, border);
        Text(canvas, "x" + item.Multiplier.ToString(CultureInfo.InvariantCulture), 120, 196, 84, new SKColor(0xbf, 0x36, 0x0c));
    });

    private byte[] CardBack() => Draw(240, 340, canvas =>
    {
        canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, 240, 340), 22), antialias: true);
        FillGradient(canvas, 240, 340, new SKColor(0x0d, 0x47, 0xa1), new SKColor(0x42, 0xa5, 0xf5));
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha(90) };
        // Each line runs 340 units right over the full height; starting at -340 lets the stripes
        // reach the lower left corner.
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

    /// <summary>
    /// The gradient is vertical only; width just sets the area filled.
    /// </summary>
    private static void FillGradient(SKCanvas canvas, int width, int height, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>
    /// x is the middle of the text, y its baseline rather than its top.
    /// </summary>
    private void Text(SKCanvas canvas, string text, float x, float y, float size, SKColor color)
    {
        using var font = new SKFont(_typeface, size);
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// The callback must not keep the canvas, which is disposed with the surface on return. ToArray
    /// copies the PNG out of native memory before that data is released.
    /// </summary>
    private static byte[] Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The captions are partly Cyrillic, which DejaVu Sans covers. A missing file leads to a lookup
    /// by family name, and a null from either to the default typeface.
    /// </summary>
    private static SKTypeface LoadTypeface()
    {
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (File.Exists(dejaVu)) return SKTypeface.FromFile(dejaVu) ?? SKTypeface.Default;
        return SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    }
}
