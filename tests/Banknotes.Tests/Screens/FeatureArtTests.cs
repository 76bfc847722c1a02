/*
 * Decodes each feature picture and checks its size, a clear top-left corner and some paint along
 * the middle row. A row is searched and not one centre pixel, so a picture with a hollow middle,
 * such as a ring, passes too.
 */
using Banknotes.Screens.Art;
using SkiaSharp;

namespace Banknotes.Tests.Screens;

public class FeatureArtTests
{
    /// <summary>
    /// The painter is a delegate, so it runs inside the test; the number repeats its argument as
    /// the expected side.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, int> Pictures => new()
    {
        { "rays", () => FeatureArt.Rays(200), 200 },
        { "cup", () => FeatureArt.FirstPlaceCup(240), 240 },
        { "medal", () => FeatureArt.Medal(240), 240 },
        { "badge", () => FeatureArt.LevelBadge(100), 100 },
        { "ring", () => FeatureArt.LoadingRing(64), 64 },
    };

    [Theory, MemberData(nameof(Pictures))]
    public void Pictures_decode_at_their_size_with_paint_in_the_middle_and_clear_corners(string name, Func<byte[]> paint, int size)
    {
        using var bitmap = SKBitmap.Decode(paint());
        Assert.NotNull(bitmap);
        Assert.Equal(size, bitmap.Width);
        Assert.Equal(size, bitmap.Height);
        Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
        // Something opaque is painted somewhere along the middle row.
        var painted = Enumerable.Range(0, size).Any(x => bitmap.GetPixel(x, size / 2).Alpha > 100);
        Assert.True(painted, name + " is blank");
    }
}
