/*
 * Drives a real mouse through xdotool against the scene program running as a child process on the
 * fixture's X display, then judges the result by the pixels of a screenshot. Each test starts the
 * child, and its drive callback finds the window, acts on it and waits for log lines. Writing the
 * ".go" file then asks for the screenshot, and the assertions begin once the child has ended. One
 * test uses the default window size, the other a resized window with bars at the sides.
 */
using System.Numerics;
using Banknotes.Engine.Raylib;
using Banknotes.WindowTests.SceneApp;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Host;

/// <summary>
/// The window tests share one collection and so run one after another, which keeps two tests from
/// moving the same display's pointer at once.
/// </summary>
[Collection(WindowCollection.Name)]
public class PointerInputTests(XvfbFixture display)
{
    [Fact]
    public async Task RealMouse_ClicksAndDragsNodes_AtTheirCanvasPlaces()
    {
        // A missing tool fails the test instead of skipping it, so the gap cannot pass unnoticed.
        if (!XdoTool.IsInstalled)
            Assert.Fail("xdotool is missing (scripts/test.sh installs it)");
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-pointer-{Guid.NewGuid():N}.png");
        var xdo = new XdoTool(display.Display);
        // The rectangles hold the left and top in X and Y, and the width and height in Z and W.
        var target = TestScenes.ClickTargetRect;
        var box = TestScenes.DragBoxRect;
        const float pull = 400; // canvas units upward

        // The name comes from the unique screenshot name, so runs do not trigger each other.
        var shoot = png + ".go";
        var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", TestScenes.PointerCheck, "--screenshot", png, "--after", "0", "--screenshot-when", shoot], display.Display,
            TimeSpan.FromSeconds(90), environment: null, drive: async output =>
            {
                // The trigger is written in the finally block, so even when a step throws the
                // child is not left waiting for it until the time limit.
                try
                {
                    var window = await xdo.WaitForWindowAsync("Banknotes", TimeSpan.FromSeconds(30));
                    var (tx, ty) = ToPixel(target.X + target.Z / 2, target.Y + target.W / 2);
                    // The first frames may still be coming: click again until the target has heard it.
                    await ClickUntilHeardAsync(xdo, output, window, tx, ty);
                    var (bx, by) = ToPixel(box.X + box.Z / 2, box.Y + box.W / 2);
                    // Only the y is kept, since the drag is straight up. Canvas y grows downward,
                    // hence the minus.
                    var (_, upTo) = ToPixel(0, box.Y + box.W / 2 - pull);
                    await xdo.DragAsync(window, bx, by, bx, upTo);
                    // The result is not checked here: if the line never comes, the pixel checks
                    // below decide.
                    await output.WaitForAsync("Box dropped", TimeSpan.FromSeconds(60));
                }
                finally
                {
                    File.WriteAllText(shoot, "");
                }
            });
        File.Delete(shoot);
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        var green = (PointerProbe.Clicked.R8, PointerProbe.Clicked.G8, PointerProbe.Clicked.B8);

        Assert.True(Near(At(shot, target.X + target.Z / 2, target.Y + target.W / 2), green), "the click reached the target");
        // The box followed the drag: its old lower part is empty, its top moved up by the pull.
        Assert.True(Near(At(shot, box.X + box.Z / 2, box.Y + box.W - 20), (0x0f, 0x3d, 0x2e)), "the box left its old place");
        // Samples 40 units below the top edge the box should have after moving up by 400.
        Assert.True(Near(At(shot, box.X + box.Z / 2, box.Y - pull + 40), TestScenes.IdleColor), "the box is where the drag took it");
    }

    [Fact]
    public async Task ResizedWindow_LetterboxesTheCanvas_AndTheMouseStillHitsTheTarget()
    {
        if (!XdoTool.IsInstalled)
            Assert.Fail("xdotool is missing (scripts/test.sh installs it)");
        // The scale is 900/1920 = 0.46875, so the canvas is drawn 506.25 pixels wide and each bar
        // takes 246.875.
        const int width = 1000, height = 900; // wider than the canvas' aspect: bars left and right
        var box = Letterbox.Fit(width, height);
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-resized-{Guid.NewGuid():N}.png");
        var xdo = new XdoTool(display.Display);
        var target = TestScenes.ClickTargetRect;
        var targetCentre = new Vector2(target.X + target.Z / 2, target.Y + target.W / 2);

        var shoot = png + ".go";
        var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", TestScenes.PointerCheck, "--screenshot", png, "--after", "0", "--screenshot-when", shoot], display.Display,
            TimeSpan.FromSeconds(90), environment: null, drive: async output =>
            {
                try
                {
                    var window = await xdo.WaitForWindowAsync("Banknotes", TimeSpan.FromSeconds(30));
                    await xdo.ResizeAsync(window, width, height);
                    // A click taken before the window saw its new size lands elsewhere: click until one hits.
                    var p = box.CanvasToWindow(targetCentre);
                    await ClickUntilHeardAsync(xdo, output, window, (int)p.X, (int)p.Y);
                }
                finally
                {
                    File.WriteAllText(shoot, "");
                }
            });
        File.Delete(shoot);
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        // Proves that the resize took effect before the picture was taken; otherwise the places
        // computed from the box would not apply.
        Assert.Equal((width, height), (shot.Width, shot.Height));

        var background = ((byte)0x0f, (byte)0x3d, (byte)0x2e);
        // The cast binds before the division: 246 / 2 = 123, the middle of the left bar, and 1000
        // - 123 = 877 for the right one.
        Assert.True(Near(shot[(int)box.OffsetX / 2, height / 2], background), "the left bar is the background colour");
        Assert.True(Near(shot[width - (int)box.OffsetX / 2, height / 2], background), "the right bar is the background colour");
        var hit = box.CanvasToWindow(targetCentre);
        var green = (PointerProbe.Clicked.R8, PointerProbe.Clicked.G8, PointerProbe.Clicked.B8);
        Assert.True(Near(shot[(int)hit.X, (int)hit.Y], green), "the click reached the target through the new scale");
        // Ten units inside the top right corner, under five pixels at this scale, so a target
        // drawn at a wrong size or offset is likely to miss it.
        var corner = box.CanvasToWindow(new Vector2(target.X + target.Z - 10, target.Y + 10));
        Assert.True(Near(shot[(int)corner.X, (int)corner.Y], green), "the target is drawn at its scaled place");
    }

    /// <summary>Clicks at a window pixel until the target logs the click (within a minute).</summary>
    private static async Task ClickUntilHeardAsync(XdoTool xdo, ChildOutput output, string window, int x, int y)
    {
        // The deadline is tested after each attempt, so at least one click is made. Running out of
        // time returns quietly, and the caller's colour check then fails.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        do
        {
            await xdo.ClickAsync(window, x, y);
            if (await output.WaitForAsync("Target clicked", TimeSpan.FromSeconds(2)))
                return;
        }
        while (DateTime.UtcNow < deadline);
    }
}
