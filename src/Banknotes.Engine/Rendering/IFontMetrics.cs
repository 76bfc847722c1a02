namespace Banknotes.Engine.Rendering;

/// <summary>Text measurement in canvas units, for wrapping and layout.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}
