using Banknotes.Engine.Rendering;
namespace Banknotes.Engine.Ui;

/// <summary>A laid-out piece of a label: position of its top-left in the label's local space.</summary>
/// <param name="Chars">The run's characters, a slice of the label's own text (valid until the text changes).</param>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, float X, float Y, float Width, float Height, float FontSize, bool Bold, Color? Color)
{
    /// <summary>The run's characters as a new string.</summary>
    public string Text => Chars.ToString();
}
