using Banknotes.Engine.Rendering;
using System.Globalization;
using System.Text;

namespace Banknotes.Engine.Ui;

/// <summary>
/// Reads the rich-text tags labels carry: &lt;color=#rrggbb[aa]&gt; (or a colour name), &lt;b&gt; and
/// &lt;size=N&gt;, nested and closed by &lt;/color&gt;, &lt;/b&gt;, &lt;/size&gt;. Anything else stays text;
/// an unclosed tag lasts to the end.
/// </summary>
public static class RichText
{
    public static List<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        Parse(text, spans);
        return spans;
    }

    public static void Parse(string text, List<RichSpan> spans)
    {
        spans.Clear();
        if (!text.Contains('<'))
        {
            // No tag can start: one plain span, the text itself.
            if (text.Length > 0) spans.Add(new RichSpan(text, null, false, null));
            return;
        }
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0;
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            int tagLength = text[i] == '<' ? TagLengthAt(text, i) : 0;
            if (tagLength > 0)
            {
                // The text before the tag keeps the style it was written in.
                Flush();
                TryTag(text, i, out _, out var name, out var value, out bool closing);
                switch (name)
                {
                    case "color" when closing: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                    case "color": TryColor(value, out var c); colors.Add(c); break;
                    case "b" when closing: if (bold > 0) bold--; break;
                    case "b": bold++; break;
                    case "size" when closing: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                    case "size": sizes.Add(float.Parse(value.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture)); break;
                }
                i += tagLength;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new RichSpan(sb.ToString(), colors.Count > 0 ? colors[^1] : null, bold > 0, sizes.Count > 0 ? sizes[^1] : null));
            sb.Clear();
        }
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var s in Parse(text)) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>Length of the tag starting at <paramref name="index"/> when it is one the parser understands, else 0.</summary>
    public static int TagLengthAt(string text, int index)
    {
        if (text[index] != '<' || !TryTag(text, index, out int end, out var name, out var value, out bool closing)) return 0;
        bool known = name switch
        {
            "color" => closing || TryColor(value, out _),
            "b" => closing || value.Length == 0,
            "size" => closing || float.TryParse(value.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            _ => false,
        };
        return known ? end - index + 1 : 0;
    }

    private static bool TryTag(string text, int start, out int end, out string name, out string value, out bool closing)
    {
        end = text.IndexOf('>', start + 1);
        name = value = "";
        closing = false;
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.Length == 0 || inner.Contains('<')) return false;
        if (inner[0] == '/') { closing = true; inner = inner[1..]; }
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            if (closing) return false;
            name = inner[..eq].ToString().Trim().ToLowerInvariant();
            value = inner[(eq + 1)..].ToString().Trim().Trim('"', '\'');
        }
        else
        {
            name = inner.ToString().Trim().ToLowerInvariant();
        }
        return name.Length > 0;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        switch (value.ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = new Color(1, 0, 0); return true;
            case "green": color = new Color(0, 1, 0); return true;
            case "blue": color = new Color(0, 0, 1); return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f); return true;
            default: return false;
        }
    }
}
