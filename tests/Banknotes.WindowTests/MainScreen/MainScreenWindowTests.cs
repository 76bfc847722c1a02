/*
 * Plays one swipe on the real main screen and checks that the note flies and the balance label
 * changes. The scene program runs as a child process: its ready file says where to press, its log
 * reports the throw, the flight and the balance, and the shoot file asks it for a screenshot. The
 * same log helpers serve twice, first to decide when to take the picture and then for the
 * assertions after the child has exited.
 */
using System.Text.RegularExpressions;
using Banknotes.WindowTests.Support;

namespace Banknotes.WindowTests.MainScreen;

[Collection(WindowCollection.Name)]
public partial class MainScreenWindowTests(XvfbFixture display)
{
    [Fact]
    public async Task Dragging_the_banknote_upward_throws_it_and_the_balance_label_changes()
    {
        var folder = Directory.CreateTempSubdirectory("banknotes-main-").FullName;
        var ready = Path.Combine(folder, "ready");
        var png = Path.Combine(folder, "shot.png");
        var shoot = Path.Combine(folder, "shoot");
        var becameReady = false;
        var result = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", MainScreenScene.Name, "--ready", ready, "--screenshot", png, "--after", "0", "--screenshot-when", shoot],
            display.Display, TimeSpan.FromSeconds(150), environment: null, drive: async output =>
            {
                try
                {
                    // The predicate ignores the log and looks for the file. The scene writes it
                    // under another name and moves it into place, so once it exists its text is
                    // complete. The early return still passes through finally.
                    if (!(becameReady = await output.WaitForAsync(_ => File.Exists(ready), TimeSpan.FromSeconds(60))))
                        return;

                    // The ready file holds the waiting note's centre in window pixels (the window sits at the
                    // display's top-left). A player's upward swipe of 100 pixels from there.
                    var note = File.ReadAllText(ready).Split(' ').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                    // Five steps of 20 pixels, 60 ms apart, give the scene a moving pointer to
                    // follow and not a single jump.
                    using (var pointer = new XTestPointer(display.Display))
                        await pointer.DragAsync((note[0], note[1]), (note[0], note[1] - 100), steps: 5, TimeSpan.FromMilliseconds(60));
                    // The screenshot waits for the throw, the whole flight and the label's change.
                    await output.WaitForAsync(log => log.Contains("banknote thrown", StringComparison.Ordinal)
                        && MaxRisen(log) > 600 && log.Contains("banknote gone", StringComparison.Ordinal) && BalanceChanged(log),
                        TimeSpan.FromSeconds(60));
                }
                finally
                {
                    File.WriteAllText(shoot, "");
                }
            });
        // Comes before the exit code check, so a failed start gets its own message.
        if (!becameReady)
            Assert.Fail("the main screen never got ready:\n" + result);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = result.Output;
        Assert.Contains("banknote thrown", log);
        var risen = MaxRisen(log);
        Assert.True(risen > 600, $"the note flew up only {risen} units\n{result}");
        var balances = BalanceText().Matches(log).Select(m => m.Groups[1].Value).ToList();
        Assert.True(balances.Count >= 2 && balances[^1] != balances[0], $"the balance label did not change: {string.Join(", ", balances)}\n{result}");

        // The screen itself: a fresh banknote waits in the swipe area, green-teal as painted. The patch
        // lies left of the note's emblem and rosette, inside the note wherever the hint has bobbed it.
        var shot = PngImage.Load(png);
        // Averages 25 by 20 = 500 pixels, so fine detail in the painted note cannot decide the
        // result.
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = 780; y < 800; y++)
            for (var x = 100; x < 125; x++, n++)
            {
                var p = shot[x, y];
                r += p.R; g += p.G; b += p.B;
            }
        (r, g, b) = (r / n, g / n, b / n);
        // Compares the channels with each other as well as with a floor: green must lead red by
        // more than 30, and blue must also exceed red.
        Assert.True(g > r + 30 && g > 90 && b > r, $"no banknote colour at the swipe area: {r:F0},{g:F0},{b:F0}");
    }

    /// <summary>
    /// Max throws on an empty sequence, so a log without flight lines counts as 0.
    /// </summary>
    private static int MaxRisen(string log) =>
        Risen().Matches(log).Select(m => int.Parse(m.Groups[1].Value)).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Compares the last reading with the first: a single reading is no change, and neither is a
    /// label that ends where it began.
    /// </summary>
    private static bool BalanceChanged(string log)
    {
        var balances = BalanceText().Matches(log).Select(m => m.Groups[1].Value).ToList();
        return balances.Count >= 2 && balances[^1] != balances[0];
    }

    /// <summary>
    /// Must match the text logged by Watch in MainScreenScene. A negative rise does not match,
    /// because a digit has to follow the space.
    /// </summary>
    [GeneratedRegex(@"banknote flying, risen (\d+)")]
    private static partial Regex Risen();

    /// <summary>
    /// Captures up to the first whitespace, so an empty label gives no reading.
    /// </summary>
    [GeneratedRegex(@"balance label: (\S+)")]
    private static partial Regex BalanceText();
}
