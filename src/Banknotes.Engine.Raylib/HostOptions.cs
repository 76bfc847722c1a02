using System.Globalization;

namespace Banknotes.Engine.Raylib;

/// <summary>How the window opens, where its fonts come from, and an optional screenshot-and-exit.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "Banknotes";
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public int TargetFps { get; set; } = 60;
    public bool VSync { get; set; } = true;

    /// <summary>Background and letterbox colour, #0f3d2e.</summary>
    public uint BackgroundRgb { get; set; } = 0x0f3d2e;

    /// <summary>TTF paths; when empty fontconfig is asked for "DejaVu Sans" and "DejaVu Sans:bold".</summary>
    public string? FontPath { get; set; }
    public string? BoldFontPath { get; set; }

    /// <summary>Save the window to this PNG after <see cref="ScreenshotAfterSeconds"/> and exit.</summary>
    public string? ScreenshotPath { get; set; }
    public double ScreenshotAfterSeconds { get; set; } = 1.0;

    /// <summary>
    /// When set, the screenshot waits (past <see cref="ScreenshotAfterSeconds"/>) until this file exists, so
    /// a driver outside the program says when the window shows what it wants saved.
    /// </summary>
    public string? ScreenshotWhenPath { get; set; }

    /// <summary>Ends the program after this many seconds when set (used by benchmarks and tests).</summary>
    public double? ExitAfterSeconds { get; set; }

    /// <summary>
    /// Reads "--screenshot PATH", "--after SECONDS" and "--screenshot-when FILE" (also "--screenshot=PATH"),
    /// leaving everything else alone.
    /// Throws <see cref="ArgumentException"/> for a missing path or a bad number.
    /// </summary>
    public HostOptions ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = Split(args[i]);
            switch (name)
            {
                case "--screenshot":
                    ScreenshotPath = Value(args, ref i, inline, name);
                    break;
                case "--after":
                    var text = Value(args, ref i, inline, name);
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || seconds < 0 || double.IsNaN(seconds) || double.IsInfinity(seconds))
                        throw new ArgumentException($"--after needs a number of seconds, got \"{text}\".");
                    ScreenshotAfterSeconds = seconds;
                    break;
                case "--screenshot-when":
                    ScreenshotWhenPath = Value(args, ref i, inline, name);
                    break;
            }
        }
        return this;
    }

    private static (string Name, string? Inline) Split(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string? inline, string name)
    {
        if (inline is not null)
            return inline.Length > 0 ? inline : throw new ArgumentException($"{name} needs a value.");
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value.");
        return args[++i];
    }
}
