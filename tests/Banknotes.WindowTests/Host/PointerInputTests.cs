using System.Numerics;
using Banknotes.WindowTests.SceneApp;
using Banknotes.WindowTests.Support;
using static Banknotes.WindowTests.Support.ScreenRegion;

namespace Banknotes.WindowTests.Host;

[Collection(WindowCollection.Name)]
public class PointerInputTests(XvfbFixture display)
{
    [Fact]
    public async Task RealMouse_ClicksAndDragsNodes_AtTheirCanvasPlaces()
    {
        if (!XdoTool.IsInstalled)
            Assert.Fail("xdotool is missing (scripts/test.sh installs it)");
        var png = Path.Combine(Path.GetTempPath(), $"banknotes-pointer-{Guid.NewGuid():N}.png");
        var xdo = new XdoTool(display.Display);
        var target = TestScenes.ClickTargetRect;
        var box = TestScenes.DragBoxRect;
        const float pull = 400; // canvas units upward

        var run = await ChildProcess.RunDotnetAsync(Programs.SceneApp,
            ["--scene", TestScenes.PointerCheck, "--screenshot", png, "--after", "4"], display.Display,
            TimeSpan.FromSeconds(60), whileRunning: async () =>
            {
                var window = await xdo.WaitForWindowAsync("Banknotes", TimeSpan.FromSeconds(20));
                await Task.Delay(500); // let the first frames run
                var (tx, ty) = ToPixel(target.X + target.Z / 2, target.Y + target.W / 2);
                await xdo.ClickAsync(window, tx, ty);
                var (bx, by) = ToPixel(box.X + box.Z / 2, box.Y + box.W / 2);
                var (_, upTo) = ToPixel(0, box.Y + box.W / 2 - pull);
                await xdo.DragAsync(window, bx, by, bx, upTo);
            });
        Assert.True(run.ExitCode == 0 && File.Exists(png), run.ToString());
        var shot = PngImage.Load(png);
        var green = (PointerProbe.Clicked.R8, PointerProbe.Clicked.G8, PointerProbe.Clicked.B8);

        Assert.True(Near(At(shot, target.X + target.Z / 2, target.Y + target.W / 2), green), "the click reached the target");
        // The box followed the drag: its old lower part is empty, its top moved up by the pull.
        Assert.True(Near(At(shot, box.X + box.Z / 2, box.Y + box.W - 20), (0x0f, 0x3d, 0x2e)), "the box left its old place");
        Assert.True(Near(At(shot, box.X + box.Z / 2, box.Y - pull + 40), TestScenes.IdleColor), "the box is where the drag took it");
    }
}
