using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Banknotes.WindowTests.Support;
using Banknotes.WindowTests.WebView;

namespace Banknotes.WindowTests.Features;

[Collection(WindowCollection.Name)]
public partial class GiftsPosterWindowTests(XvfbFixture display)
{
    [ChromiumFact]
    public async Task The_gifts_poster_page_of_the_local_backend_is_drawn_inside_the_gifts_popup()
    {
        var folder = Directory.CreateTempSubdirectory("banknotes-gifts-poster-").FullName;
        var png = Path.Combine(folder, "shot.png");
        var result = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", GiftsPosterScene.Name, "--screenshot", png, "--after", "60"],
            display.Display, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.ToString());
        var drawn = DrawnAt().Match(result.Output);
        Assert.True(drawn.Success, "the poster page was never drawn\n" + result);
        Assert.Contains("event adv_show gifts", result.Output);

        var rect = new Vector4(N(drawn, 1), N(drawn, 2), N(drawn, 3), N(drawn, 4));
        // The slot of the gifts list: under the gift rows, inside the popup's panel.
        Assert.InRange(rect.Z, 800, 960);
        Assert.InRange(rect.W, 300, 600);
        var shot = PngImage.Load(png);
        // The first banner's page: a blue gradient (#0d47a1 into black) with its title and button in
        // orange (#ffab40). Neither colour is the popup's own green.
        var blue = ScreenRegion.Share(shot, rect, PageBlue);
        var orange = ScreenRegion.Share(shot, rect, p => p.R > 200 && p.G is > 120 and < 200 && p.B < 110);
        Assert.True(blue > 0.2, $"blue share {blue:0.000} in {rect}\n{result}");
        Assert.True(orange > 0.005, $"orange share {orange:0.000} in {rect}\n{result}");
        // Outside the slot the popup stays itself: no page colour above the slot.
        var above = new Vector4(rect.X, rect.Y - 200, rect.Z, 150);
        Assert.True(ScreenRegion.Share(shot, above, PageBlue) < 0.02, "the page spilled over the gift rows");
    }

    // Deep blue with hardly any red: the page's gradient, not the blue-violet of a gift's picture.
    static bool PageBlue((byte R, byte G, byte B, byte A) p) => p.R < 50 && p.B > 70 && p.B > p.G + 40;

    static float N(Match m, int group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"poster page drawn at (-?\d+) (-?\d+) (\d+) (\d+)")]
    private static partial Regex DrawnAt();
}
