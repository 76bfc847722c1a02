using System.Globalization;
using Banknotes.Backend.Models;

namespace Banknotes.Shell;

/// <summary>The two greeting settings of "/settings/": how often to greet and the greeting picture.</summary>
public readonly record struct GreetingSettings(int RequiredCount, string PicturePath)
{
    public const string CountParam = "greetings_count";
    public const string PictureParam = "greetings_scene_background";

    /// <summary>
    /// Reads the settings. A missing setting, or a count that is not a whole number, gives a count
    /// of 0 and no picture rather than failing the start.
    /// </summary>
    public static GreetingSettings From(SettingsResponse response, out bool complete)
    {
        var count = Single(response, CountParam);
        var picture = Single(response, PictureParam);
        if (count is null || picture is null ||
            !int.TryParse(count.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var required))
        {
            complete = false;
            return new GreetingSettings(0, "");
        }

        complete = true;
        return new GreetingSettings(required, picture.Image ?? "");
    }

    private static SettingModel? Single(SettingsResponse response, string param)
    {
        SettingModel? found = null;
        foreach (var s in response.Data)
        {
            if (s.Param != param) continue;
            if (found is not null) return null; // two of one name: neither can be trusted
            found = s;
        }
        return found;
    }

    /// <summary>A path that names no picture: empty, or the two quote marks the backend sends for none.</summary>
    public static bool IsNoPicture(string? path) => string.IsNullOrEmpty(path) || path == "''";
}
