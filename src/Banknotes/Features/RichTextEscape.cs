using System.Text;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>
/// Makes outside text (player nicknames, upgrade names) safe to put into a rich-text label: every
/// "&lt;" that would open a tag the labels understand becomes "‹", so the text shows as it was
/// written (nearly) and can never restyle the rest of the label. Other text is left untouched.
/// </summary>
public static class RichTextEscape
{
    public const char Replacement = '\u2039';

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
            return text ?? "";
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
            sb.Append(text[i] == '<' && RichText.TagLengthAt(text, i) > 0 ? Replacement : text[i]);
        return sb.ToString();
    }
}
