using System.Text;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>
/// Makes outside text (player nicknames, upgrade and tournament names) safe to put into a rich-text
/// label: a "&lt;" that would open a tag the labels understand is followed by an empty bold pair,
/// which the label reads as nothing, so the would-be tag shows as the very characters written and
/// can never restyle the rest of the label. Other text is left untouched.
/// </summary>
public static class RichTextEscape
{
    private const string Breaker = "<b></b>";

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0)
            return text ?? "";
        var sb = new StringBuilder(text.Length + Breaker.Length);
        for (var i = 0; i < text.Length; i++)
        {
            sb.Append(text[i]);
            if (text[i] == '<' && RichText.TagLengthAt(text, i) > 0)
                sb.Append(Breaker);
        }
        return sb.ToString();
    }
}
