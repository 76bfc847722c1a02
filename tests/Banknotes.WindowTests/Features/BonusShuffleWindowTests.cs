using System.Numerics;
using Banknotes.WindowTests.SceneApp;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Features;

/// <summary>The bonus popup in the real window: held in the middle of its shuffle, at a tapped card's pulse, and over the guide's bubble.</summary>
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

    [Fact]
    public async Task A_tapped_card_at_its_pulse_peak_stays_clear_of_the_popup_frame()
    {
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-bonus-pulse-{Guid.NewGuid():N}.png");
        var held = png + ".held";
        try
        {
            var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
                ["--scene", BonusShuffleScene.PulseName, "--screenshot", png, "--after", "1", "--screenshot-when", held],
                display.Display, TimeSpan.FromSeconds(90), environment: null,
                drive: async output =>
                {
                    try { await output.WaitForAsync("bonus card held at its pulse's peak", TimeSpan.FromSeconds(60)); }
                    finally { File.WriteAllText(held, ""); }
                });
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
            Assert.Contains("bonus card held at its pulse's peak", run.Output);

            var shot = PngImage.Load(png);
            // The first card has grown out past the place it rests in...
            var grown = Share(shot, GrownStrip, CardBlue);
            Assert.True(grown > 0.6, $"the pulsing card out past its resting edge: {grown:P0}");
            // ...and still the panel shows between it and the frame, whose gold outline stays whole.
            var gap = Share(shot, GapToFrame, CardBlue);
            Assert.True(gap < 0.02, $"card blue between the pulsing card and the frame: {gap:P0}");
            var outline = Share(shot, FrameBesideCard, Goldish);
            Assert.True(outline > 0.8, $"the gold outline beside the pulsing card: {outline:P0}");
        }
        finally
        {
            File.Delete(png);
            File.Delete(held);
        }
    }

    [Fact]
    public async Task Over_the_guide_s_bubble_the_popup_panel_shows_its_own_colour_only()
    {
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-bonus-cover-{Guid.NewGuid():N}.png");
        try
        {
            var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
                ["--scene", "main-screen", "--tutorial-scene", "bonus", "--open-popup", "Bonus", "--screenshot", png, "--after", "8"],
                display.Display, TimeSpan.FromSeconds(90));
            Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
            Assert.Contains("opening popup Bonus", run.Output);

            // Under the hint the guide's bubble and the scene lie behind the popup: none of them shows.
            var shot = PngImage.Load(png);
            var panel = Share(shot, OverTheBubble, p => Near(p, PanelColour, 3));
            Assert.True(panel > 0.97, $"the panel's own colour over the bubble: {panel:P0}, mean {Mean(shot, OverTheBubble)}");
        }
        finally
        {
            File.Delete(png);
        }
    }

    // The panel of every popup, #0b2a20.
    private static readonly (byte R, byte G, byte B) PanelColour = (11, 42, 32);

    // The popup's frame spans x 40 to 1040 with a 4-unit outline; the first card rests from x 98 and
    // at 1.2 times its size reaches x 78.
    private static readonly Vector4 GrownStrip = new(80, 800, 14, 140);
    private static readonly Vector4 GapToFrame = new(48, 740, 26, 260);
    private static readonly Vector4 FrameBesideCard = new(40, 740, 4, 260);
    private static readonly Vector4 OverTheBubble = new(100, 552, 880, 56);

    private static readonly Vector4[] Quarters =
    [
        new(230, 760, 280, 240), new(570, 760, 280, 240),
        new(230, 1060, 280, 240), new(570, 1060, 280, 240),
    ];

    private static readonly Vector4 TitleBand = new(290, 420, 500, 80);
    private static readonly Vector4 FrameLeftEdge = new(38, 500, 8, 900);
    private static readonly Vector4 OutsideBand = new(0, 100, 1080, 120);
}
