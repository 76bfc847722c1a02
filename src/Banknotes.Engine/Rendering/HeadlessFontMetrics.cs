/*
 * Estimates text size from the font size and character count alone, so layout needs no font.
 */
namespace Banknotes.Engine.Rendering;

/// <summary>Approximate metrics for headless runs: a fixed advance per character.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public float AdvanceFactor { get; init; } = 0.55f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        // At size 20 with the default factor, a letter adds 11, a bold one 11.66 and a space 6.
        foreach (var ch in text)
            w += ch == ' ' ? fontSize * 0.3f : fontSize * AdvanceFactor * (bold ? 1.06f : 1f);
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
