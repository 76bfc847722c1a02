using System.Numerics;
using Banknotes.Engine.Raylib;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var lf = LoggerFactory.Create(b => b.AddConsole());
        var options = new HostOptions().ApplyCommandLine(args);
        using var w = new RaylibWindow(options, lf.CreateLogger("Host"));
        w.Open();
        var t0 = Rl.GetTime();
        while (!w.ShouldClose)
        {
            w.BeginCanvas();
            var m = Matrix3x2.Identity;
            w.Painter.FillRoundedRect(m, 0, 0, 1080, 1920, 0, new Color(15, 61, 46, 255), new Color(31, 107, 74, 255));
            w.Painter.FillRoundedRect(m, 160, 700, 760, 360, 40, new Color(40, 150, 120, 255), new Color(20, 100, 90, 255));
            w.Painter.StrokeRoundedRect(m, 180, 720, 720, 320, 28, 6, new Color(200, 240, 220, 255));
            var rot = Matrix3x2.CreateRotation(0.3f, new Vector2(540, 1400));
            w.Painter.FillRoundedRect(rot, 340, 1300, 400, 200, 100, new Color(245, 197, 66, 255), new Color(245, 197, 66, 255));
            w.Bold.DrawLine(w.Painter, m, "Банкноты", 300, 300, 96, Color.White);
            w.Regular.DrawLine(w.Painter, m, "Привет, мир! 1 234 567$ ₽", 100, 450, 40, Color.White);
            w.Regular.DrawLine(w.Painter, m, "маленький текст 32", 100, 520, 32, Color.White);
            w.Bold.DrawLine(w.Painter, rot, "100", 480, 1350, 64, new Color(58, 37, 0, 255));
            w.EndCanvas();
            var capture = options.ScreenshotPath is not null && Rl.GetTime() - t0 >= options.ScreenshotAfterSeconds;
            var img = w.Present(capture);
            if (img is { } i)
            {
                w.SavePng(i, options.ScreenshotPath!);
                var c = w.CaptureCanvas();
                w.SavePng(c, options.ScreenshotPath! + ".canvas.png");
                Rl.UnloadImage(c);
                Rl.UnloadImage(i);
                break;
            }
        }
        return 0;
    }
}
