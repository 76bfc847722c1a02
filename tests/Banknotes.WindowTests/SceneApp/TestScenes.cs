/*
 * Picks a scene by name from the command line and runs it until its window closes, giving the
 * host's exit code. Scenes that need the game's services have runners of their own, so Main hands
 * over to them before it builds a container; the two scenes built here need only the engine. Their
 * builders draw from the public rectangles and colours below, so the picture and any code that
 * reads its pixels share one set of numbers. Moving a rectangle moves both, but the rectangles of
 * one scene must stay clear of each other.
 */
using System.Numerics;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.SceneApp;

/// <summary>
/// This test project run as a program: shows one fixed scene (--scene NAME) in the real host, so that
/// window tests check pixels of a picture that does not change when the game's screens do.
/// </summary>
public static class TestScenes
{
    public const string RenderCheck = "render-check";
    public const string PointerCheck = "pointer-check";

    // The pointer scene: a target to click and a box to drag upward.
    public static readonly Vector4 ClickTargetRect = new(140, 300, 300, 300);
    /// <summary>
    /// Spans y 1300 to 1600. PointerProbe adds only the vertical part of a drag, so the box keeps
    /// its x of 640 while it moves.
    /// </summary>
    public static readonly Vector4 DragBoxRect = new(640, 1300, 300, 300);
    public static readonly (byte R, byte G, byte B) IdleColor = (143, 184, 166);

    // Canvas rectangles the window tests read back (x, y, width, height).
    public static readonly Vector4 TitleRect = new(90, 120, 900, 140);
    /// <summary>
    /// Has the same size and the same y as the question mark's rectangle, and both glyphs are drawn
    /// at size 200, so the two regions can be compared pixel for pixel.
    /// </summary>
    public static readonly Vector4 CyrillicGlyphRect = new(140, 380, 300, 300);
    public static readonly Vector4 QuestionGlyphRect = new(640, 380, 300, 300);
    /// <summary>
    /// With a radius of 100 the corner pixel (340, 780) lies outside the arc, while the centre
    /// (540, 930) is well inside the picture.
    /// </summary>
    public static readonly Vector4 RoundedImageRect = new(340, 780, 400, 300);
    public const float RoundedImageRadius = 100;
    public static readonly Vector4 MaskRect = new(100, 1250, 400, 200);
    /// <summary>
    /// Reaches past the mask on every side: 100 to the left, above and below, and 380 to the right
    /// (880 against 500). Colour seen outside MaskRect therefore means the mask did not clip.
    /// </summary>
    public static readonly Vector4 MaskedChildRect = new(0, 1150, 880, 400);
    public static readonly Vector4 PlainPictureRect = new(100, 1620, 400, 200);
    public static readonly Vector4 HologramPictureRect = new(580, 1620, 400, 200);
    public const float HologramStrength = 0.6f;

    public static readonly (byte R, byte G, byte B) ImageColor = (229, 72, 77);
    public static readonly (byte R, byte G, byte B) MaskedColor = (245, 197, 66);
    public static readonly (byte R, byte G, byte B) PictureColor = (128, 128, 128);

    public static int Main(string[] args)
    {
        var scene = RenderCheck;
        var i = Array.IndexOf(args, "--scene");
        // A "--scene" that comes last has no value after it, so the default scene stays.
        if (i >= 0 && i + 1 < args.Length)
            scene = args[i + 1];
        var options = new HostOptions().ApplyCommandLine(args);
        if (scene == MainScreen.MainScreenScene.Name) return MainScreen.MainScreenScene.Run(args, options);
        if (scene == Features.GiftsPosterScene.Name) return Features.GiftsPosterScene.Run(options);
        if (scene == BonusShuffleScene.Name)
            return BonusShuffleScene.Run(options);
        if (scene == BonusShuffleScene.PulseName)
            return BonusShuffleScene.Run(options, pulse: true);
        // The provider is disposed only after Run has returned, since the host works with its
        // services until then.
        using var services = new ServiceCollection()
            .AddLogging(b => b.AddSimpleConsole(o => o.SingleLine = true))
            .AddRaylibHost(options)
            .AddBanknotesEngine()
            .BuildServiceProvider();
        // The scene name is passed on unchecked; only the two names registered here are known to
        // this host.
        var host = new RaylibHost(services, scene, scenes =>
        {
            scenes.Register(RenderCheck, BuildRenderCheck);
            scenes.Register(PointerCheck, BuildPointerCheck);
        });
        return host.Run();
    }

    private static void BuildRenderCheck(Scene scene)
    {
        var root = scene.Root;
        var textures = root.World.Textures;

        AddLabel(root, "Title", TitleRect, "Банкноты", 96, bold: true);
        AddLabel(root, "Cyrillic", CyrillicGlyphRect, "Ж", 200, bold: false);
        AddLabel(root, "Question", QuestionGlyphRect, "?", 200, bold: false);

        var image = Place(new Node("Rounded", root), RoundedImageRect).AddBehaviour<Image>();
        // One flat colour over the whole texture, so stretching 64x64 to 400x300 leaves every
        // inner pixel the same.
        image.Texture = textures.FromRgba(Solid(ImageColor, 64, 64), 64, 64);
        image.CornerRadius = RoundedImageRadius;

        var mask = Place(new Node("Mask", root), MaskRect);
        mask.AddBehaviour<RectMask>();
        var child = new Node("Masked", mask);
        // The child is placed relative to the mask, so the mask's canvas position is taken off: (0
        // - 100, 1150 - 1250) gives (-100, -100).
        child.Rect.Place(Vector2.Zero, new Vector2(MaskedChildRect.X - MaskRect.X, MaskedChildRect.Y - MaskRect.Y),
            new Vector2(MaskedChildRect.Z, MaskedChildRect.W));
        child.AddBehaviour<Image>().Color = Color.FromBytes(MaskedColor.R, MaskedColor.G, MaskedColor.B);

        var picture = textures.FromRgba(Solid(PictureColor, 64, 64), 64, 64);
        var plain = Place(new Node("Plain", root), PlainPictureRect).AddBehaviour<Image>();
        plain.Texture = picture;
        // Uses the hologram shader at strength 0 rather than no material, so the two pictures
        // differ only in that value. Each has its own Material, because a shared one would give
        // both the strength set last.
        plain.Material = new Material(ShaderLibrary.HologramName);
        plain.Material.SetFloat("_Hologram_Value_1", 0f);
        var holo = Place(new Node("Hologram", root), HologramPictureRect).AddBehaviour<Image>();
        holo.Texture = picture;
        holo.Material = new Material(ShaderLibrary.HologramName);
        holo.Material.SetFloat("_Hologram_Value_1", HologramStrength);
    }

    private static void BuildPointerCheck(Scene scene)
    {
        foreach (var (name, rect) in new[] { ("Target", ClickTargetRect), ("Box", DragBoxRect) })
        {
            var node = Place(new Node(name, scene.Root), rect);
            // The idle colour differs from PointerProbe.Clicked, which is what makes a click
            // visible in the picture.
            node.AddBehaviour<Image>().Color = Color.FromBytes(IdleColor.R, IdleColor.G, IdleColor.B);
            node.AddBehaviour<PointerProbe>();
        }
    }

    private static void AddLabel(Node root, string name, Vector4 rect, string text, float size, bool bold)
    {
        var label = Place(new Node(name, root), rect).AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    private static Node Place(Node node, Vector4 rect)
    {
        // The rectangle's Z and W are its width and height, not a second corner. The node is
        // returned so that a behaviour can be added in the same expression.
        node.Rect.Place(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Z, rect.W));
        return node;
    }

    private static byte[] Solid((byte R, byte G, byte B) c, int w, int h)
    {
        // Four bytes a pixel in RGBA order, row after row: 64x64 takes 16384 bytes. Alpha is 255,
        // so nothing behind the picture shows through.
        var pixels = new byte[w * h * 4];
        for (var p = 0; p < w * h; p++)
        {
            pixels[p * 4] = c.R;
            pixels[p * 4 + 1] = c.G;
            pixels[p * 4 + 2] = c.B;
            pixels[p * 4 + 3] = 255;
        }
        return pixels;
    }
}
