using System.Globalization;
using Banknotes.Components;

namespace Banknotes.Gameplay;

/// <summary>What the scene progress bar shows for a count <c>p</c> of a requirement <c>r</c>.</summary>
public readonly record struct SceneProgressView(float Fill, string GiftName, bool ButtonShown)
{
    public const string GiveCaption = "Подарить";
    public const int GiveCaptionSize = 42;
    public const string RestartCaption = "Начать заново";
    public const int RestartCaptionSize = 34;

    public static SceneProgressView For(int progress, int required, string? presentName)
    {
        var ready = IsReady(progress, required);
        var name = "";
        if (!ready)
        {
            var most = GiftNameMaxLength(presentName);
            Span<char> buffer = most <= 256 ? stackalloc char[256] : new char[most];
            name = new string(buffer[..WriteGiftName(buffer, progress, required, presentName)]);
        }
        return new SceneProgressView(FillOf(progress, required), name, ready);
    }

    /// <summary>The count meets the requirement: the button shows and the gift's name line is empty.</summary>
    public static bool IsReady(int progress, int required) => progress >= required;

    /// <summary>The bar's fill. A requirement of 0 (or less) is already met: full rather than dividing by zero.</summary>
    public static float FillOf(int progress, int required) =>
        required > 0 ? Math.Clamp((float)progress / required, 0f, 1f) : 1f;

    /// <summary>Room <see cref="WriteGiftName"/> needs at most: the name and two counts.</summary>
    public static int GiftNameMaxLength(string? presentName) => (presentName?.Length ?? 0) + 24;

    /// <summary>
    /// Writes the name line of a count short of its requirement, "{name} {p}/{r}", into
    /// <paramref name="destination"/> (at least <see cref="GiftNameMaxLength"/> long); returns its length.
    /// </summary>
    public static int WriteGiftName(Span<char> destination, int progress, int required, string? presentName) =>
        CountText.Write(destination, presentName, progress, required, CultureInfo.InvariantCulture);

    public static (string Text, int FontSize) ButtonCaption(bool isLastScene) =>
        isLastScene ? (RestartCaption, RestartCaptionSize) : (GiveCaption, GiveCaptionSize);
}
