using System.Diagnostics;

namespace Banknotes.Engine.Raylib;

/// <summary>Finds a TTF file: a configured path first, else fontconfig's best match for a pattern.</summary>
public static class FontLocator
{
    public static string? Locate(string? configuredPath, string fontconfigPattern)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
            return File.Exists(configuredPath) ? configuredPath : null;
        return FcMatch(fontconfigPattern);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            // Argument list, no shell: the pattern is passed as one argument whatever it holds.
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig not installed
        }
    }
}
