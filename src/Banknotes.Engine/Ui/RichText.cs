using Banknotes.Engine.Rendering;
using System.Globalization;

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
        var parsed = new ParsedText();
        parsed.Parse(text.AsMemory(), richText: true);
        var plain = parsed.Plain;
        // A text without tags is its one span, the text itself.
        if (parsed.Ranges.Count == 1 && plain.Length == text.Length)
        {
            spans.Add(new RichSpan(text, null, false, null));
            return;
        }
        foreach (var r in parsed.Ranges)
            spans.Add(new RichSpan(plain.Slice(r.Start, r.Length).ToString(), r.Color, r.Bold, r.Size));
    }

    /// <summary>The text without the tags this parser understands.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var parsed = new ParsedText();
        parsed.Parse(text.AsMemory(), richText: true);
        return parsed.Plain.ToString();
    }

    /// <summary>Length of the tag starting at <paramref name="index"/> when it is one the parser understands, else 0.</summary>
    public static int TagLengthAt(string text, int index) => TagLengthAt(text.AsSpan(), index);

    /// <inheritdoc cref="TagLengthAt(string, int)"/>
    public static int TagLengthAt(ReadOnlySpan<char> text, int index)
    {
        if (text[index] != '<' || !TryTag(text, index, out int end, out var name, out var value, out bool closing)) return 0;
        bool known = TagOf(name) switch
        {
            Tag.Color => closing || TryColor(value, out _),
            Tag.Bold => closing || value.Length == 0,
            Tag.Size => closing || TryParseSize(value, out _),
            _ => false,
        };
        return known ? end - index + 1 : 0;
    }

    internal enum Tag { None, Color, Bold, Size }

    internal static Tag TagOf(ReadOnlySpan<char> name) =>
        IsLower(name, "color") ? Tag.Color : IsLower(name, "b") ? Tag.Bold : IsLower(name, "size") ? Tag.Size : Tag.None;

    /// <summary>Whether <paramref name="s"/> lower-cased (invariant) is <paramref name="lower"/>.</summary>
    private static bool IsLower(ReadOnlySpan<char> s, string lower)
    {
        if (s.Length != lower.Length) return false;
        for (int i = 0; i < s.Length; i++)
            if (char.ToLowerInvariant(s[i]) != lower[i]) return false;
        return true;
    }

    internal static bool TryParseSize(ReadOnlySpan<char> value, out float size) =>
        float.TryParse(value.TrimEnd("px"), NumberStyles.Float, CultureInfo.InvariantCulture, out size);

    internal static bool TryTag(ReadOnlySpan<char> text, int start, out int end, out ReadOnlySpan<char> name, out ReadOnlySpan<char> value, out bool closing)
    {
        int close = text[(start + 1)..].IndexOf('>');
        end = close < 0 ? -1 : start + 1 + close;
        name = value = default;
        closing = false;
        if (end < 0) return false;
        var inner = text.Slice(start + 1, end - start - 1);
        if (inner.Length == 0 || inner.Contains('<')) return false;
        if (inner[0] == '/') { closing = true; inner = inner[1..]; }
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            if (closing) return false;
            name = inner[..eq].Trim();
            value = inner[(eq + 1)..].Trim().Trim("\"'");
        }
        else
        {
            name = inner.Trim();
        }
        return name.Length > 0;
    }

    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (Color.TryParseHex(value, out color)) return true;
        if (IsLower(value, "white")) color = Color.White;
        else if (IsLower(value, "black")) color = Color.Black;
        else if (IsLower(value, "red")) color = new Color(1, 0, 0);
        else if (IsLower(value, "green")) color = new Color(0, 1, 0);
        else if (IsLower(value, "blue")) color = new Color(0, 0, 1);
        else if (IsLower(value, "yellow")) color = new Color(1, 0.92f, 0.016f);
        else return false;
        return true;
    }
}

/// <summary>A piece of a parsed text in one style: <see cref="Length"/> characters from <see cref="Start"/> of its tag-free text.</summary>
public readonly record struct RichRange(int Start, int Length, Color? Color, bool Bold, float? Size);

/// <summary>
/// A rich text parsed into kept buffers: its tag-free characters and their style ranges. Parsing again
/// reuses them, so a new text of a size seen before allocates nothing.
/// </summary>
public sealed class ParsedText
{
    private char[] _chars = [];
    private ReadOnlyMemory<char> _plain;
    private readonly List<RichRange> _ranges = new(4);
    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();

    /// <summary>The text without its tags (the source itself when it has none).</summary>
    public ReadOnlyMemory<char> Plain => _plain;

    /// <summary>The styled ranges of <see cref="Plain"/>, in order, none empty.</summary>
    public IReadOnlyList<RichRange> Ranges => _ranges;

    /// <summary>Parses <paramref name="text"/>; without <paramref name="richText"/> the whole text is one plain range.</summary>
    public void Parse(ReadOnlyMemory<char> text, bool richText)
    {
        _ranges.Clear();
        var source = text.Span;
        if (!richText || !source.Contains('<'))
        {
            // No tag can start: one plain range, the text itself.
            _plain = text;
            if (text.Length > 0) _ranges.Add(new RichRange(0, text.Length, null, false, null));
            return;
        }
        if (_chars.Length < source.Length) _chars = new char[Math.Max(source.Length, _chars.Length * 2)];
        var colors = _colors;
        var sizes = _sizes;
        colors.Clear();
        sizes.Clear();
        int bold = 0, length = 0, rangeStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            int tagLength = source[i] == '<' ? RichText.TagLengthAt(source, i) : 0;
            if (tagLength > 0)
            {
                // The text before the tag keeps the style it was written in.
                Flush();
                RichText.TryTag(source, i, out _, out var name, out var value, out bool closing);
                switch (RichText.TagOf(name))
                {
                    case RichText.Tag.Color when closing: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                    case RichText.Tag.Color: RichText.TryColor(value, out var c); colors.Add(c); break;
                    case RichText.Tag.Bold when closing: if (bold > 0) bold--; break;
                    case RichText.Tag.Bold: bold++; break;
                    case RichText.Tag.Size when closing: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                    case RichText.Tag.Size: RichText.TryParseSize(value, out var s); sizes.Add(s); break;
                }
                i += tagLength;
                continue;
            }
            _chars[length++] = source[i];
            i++;
        }
        Flush();
        _plain = new ReadOnlyMemory<char>(_chars, 0, length);

        void Flush()
        {
            if (length == rangeStart) return;
            _ranges.Add(new RichRange(rangeStart, length - rangeStart, colors.Count > 0 ? colors[^1] : null, bold > 0, sizes.Count > 0 ? sizes[^1] : null));
            rangeStart = length;
        }
    }
}
