using System.Globalization;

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
        var ready = progress >= required;
        // A requirement of 0 (or less) is already met: the bar reads full rather than dividing by zero.
        var fill = required > 0 ? Math.Clamp((float)progress / required, 0f, 1f) : 1f;
        var name = ready
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{presentName} {progress}/{required}");
        return new SceneProgressView(fill, name, ready);
    }

    public static (string Text, int FontSize) ButtonCaption(bool isLastScene) =>
        isLastScene ? (RestartCaption, RestartCaptionSize) : (GiveCaption, GiveCaptionSize);
}
