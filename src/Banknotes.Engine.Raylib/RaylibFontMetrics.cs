using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Raylib;

/// <summary>Text measured with the very glyph advances the window draws with.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly RaylibWindow _window;

    public RaylibFontMetrics(RaylibWindow window) => _window = window;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = bold ? _window.Bold : _window.Regular;
        // Before the window opens there are no fonts yet; an estimate keeps early layout sensible.
        return face is null ? text.Length * fontSize * 0.55f : face.Measure(text, fontSize);
    }

    public float LineHeight(float fontSize) => _window.Regular?.LineHeight(fontSize) ?? fontSize * 1.2f;
}
