/*
 * Paints the banknote, the coin and the icons, decodes the PNG bytes and checks size, a
 * transparent corner and an opaque middle. Draw maps a row's name to its painter call. The
 * pictures are judged by sampled pixels, so their design may change freely within those limits.
 */
using Banknotes.Screens.Art;
using SkiaSharp;

namespace Banknotes.Tests.Screens;

public class ArtPainterTests
{
    public static TheoryData<string, int, int> Pictures => new()
    {
        { "banknote", 760, 360 },
        { "coin", 96, 96 },
        { "gear", 96, 96 },
        { "gift", 128, 128 },
        { "trophy", 96, 96 },
        { "arrow", 96, 96 },
        { "cards", 96, 96 },
    };

    /// <summary>
    /// The banknote alone uses both sides; the others are square and ignore h, so their rows must
    /// give equal numbers. The default arm draws the cards.
    /// </summary>
    static byte[] Draw(string name, int w, int h) => name switch
    {
        "banknote" => ArtPainter.Banknote(w, h),
        "coin" => ArtPainter.Coin(w),
        "gear" => ArtPainter.Icon(IconKind.Gear, w),
        "gift" => ArtPainter.Icon(IconKind.Gift, w),
        "trophy" => ArtPainter.Icon(IconKind.Trophy, w),
        "arrow" => ArtPainter.Icon(IconKind.ArrowUp, w),
        _ => ArtPainter.Icon(IconKind.Cards, w),
    };

    [Theory, MemberData(nameof(Pictures))]
    public void Paints_a_png_of_the_asked_size_with_a_transparent_corner_and_an_opaque_middle(string name, int w, int h)
    {
        var png = Draw(name, w, h);
        // With this variable set to an existing folder, the pictures are also written there for
        // viewing.
        var dump = Environment.GetEnvironmentVariable("BANKNOTES_ART_DUMP");
        if (!string.IsNullOrEmpty(dump)) File.WriteAllBytes(Path.Combine(dump, name + ".png"), png);

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((w, h), (bitmap.Width, bitmap.Height));
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        // Every picture covers its centre region: sample a small cross around it.
        var covered = new[] { (0, 0), (-w / 8, 0), (w / 8, 0), (0, h / 8) }
            .Count(d => bitmap.GetPixel(w / 2 + d.Item1, h / 2 + d.Item2).Alpha > 200);
        Assert.True(covered >= 3, $"{name}: only {covered} of 4 centre samples are opaque");
    }
}
