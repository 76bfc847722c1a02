using System.Numerics;
using Banknotes.WindowTests.SceneApp;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Features;

/// <summary>The bonus popup in the real window, held in the middle of its shuffle.</summary>
[Collection(WindowCollection.Name)]
public class BonusShuffleWindowTests(XvfbFixture display)
{
    // The card back the local backend draws is blue; nothing else on this screen is.
    private static bool CardBlue((byte R, byte G, byte B, byte A) p) => p.B > 150 && p.B > p.R + 60 && p.B > p.G + 20;

    private static bool Goldish((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G > 110 && p.B < 90 && p.R > p.G;

    [Fact]
    public async Task Mid_shuffle_the_turned_cards_show_their_backs_inside_the_popup()
    {
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-bonus-{Guid.NewGuid():N}.png");
        try
        {
            var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
                ["--scene", BonusShuffleScene.Name, "--screenshot", png, "--after", "7"],
                display.Display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
            Assert.Contains("bonus shuffle held", run.Output);

            var shot = PngImage.Load(png);
            // Cards on their way back from the centre: backs left and right of it, above and below.
            foreach (var quarter in Quarters)
            {
                var blue = Share(shot, quarter, CardBlue);
                Assert.True(blue > 0.12, $"card backs in {quarter}: {blue:P0}");
            }
            // The title above the deck, and the popup's gold frame around it.
            Assert.True(Share(shot, TitleBand, Goldish) > 0.03, "the gold title");
            Assert.True(Share(shot, FrameLeftEdge, Goldish) > 0.15, "the popup's gold outline");
            // Outside the popup the screen is dimmed.
            var outside = Mean(shot, OutsideBand);
            Assert.True(outside.R < 25 && outside.G < 50 && outside.B < 40, $"dimmed outside: {outside}");
        }
        finally
        {
            File.Delete(png);
        }
    }

    private static readonly Vector4[] Quarters =
    [
        new(230, 760, 280, 240), new(570, 760, 280, 240),
        new(230, 1060, 280, 240), new(570, 1060, 280, 240),
    ];

    private static readonly Vector4 TitleBand = new(290, 420, 500, 80);
    private static readonly Vector4 FrameLeftEdge = new(38, 500, 8, 900);
    private static readonly Vector4 OutsideBand = new(0, 100, 1080, 120);
}
