/*
 * Resolves the browser's path from the two strings passed in, checking only that a file exists
 * there, and returns null when none is found.
 */
namespace Banknotes.Desktop.WebView;

/// <summary>Finds the Chromium executable: the setting first, then the usual names on PATH.</summary>
public static class ChromiumLocator
{
    private static readonly string[] Names = ["chromium", "chromium-browser"];

    public static string? Find(string? configuredPath, string? pathVariable)
    {
        // A configured path that does not exist gives null with no fallback to PATH.
        if (!string.IsNullOrWhiteSpace(configuredPath))
            return File.Exists(configuredPath) ? Path.GetFullPath(configuredPath) : null;

        foreach (var dir in (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Directory order outranks name order: chromium-browser in an earlier directory beats
            // chromium in a later one.
            foreach (var name in Names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
