using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tweening;

/// <summary>
/// A typewriter toward a new text: the new text's characters appear in order over the old ones;
/// rich-text tags of the new text are never cut, so colours and weights hold from the first letter.
/// Each step is written into a buffer the tween keeps, so typing allocates nothing.
/// </summary>
public sealed class TextTween : Tween
{
    private readonly Label _label;
    private string _end;
    private readonly bool _rich;
    // The old text as it stood when typing started (its copy), and without its tags.
    private char[] _start = new char[MinBuffer];
    private readonly ParsedText _startParsed = new();
    private ReadOnlyMemory<char> _startPlain;
    private char[] _step = new char[MinBuffer];
    private int _endVisible;
    private int _shown = -1;

    internal TextTween(Label label, string end, float duration, bool richText)
    {
        _label = label;
        _end = end ?? "";
        _rich = richText;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The text typed toward from the next start; with <see cref="Tween.Restart"/>, a kept tween types a new text.</summary>
    public TextTween ChangeEndValue(string end)
    {
        _end = end ?? "";
        return this;
    }

    protected override void Startup()
    {
        var old = _label.TextSpan;
        Grow(ref _start, old.Length);
        old.CopyTo(_start);
        _startParsed.Parse(_start.AsMemory(0, old.Length), _rich);
        _startPlain = _startParsed.Plain;
        _endVisible = CountVisible(_end);
        int most = _end.Length + _startPlain.Length;
        Grow(ref _step, most);
        _shown = -1;
    }

    // A line's worth from the start, grown by doubling, so a few phrases reach the size that holds them all.
    private const int MinBuffer = 64;

    private static void Grow(ref char[] buffer, int needed)
    {
        if (buffer.Length < needed) buffer = new char[Math.Max(needed, buffer.Length * 2)];
    }

    private int CountVisible(string s)
    {
        if (!_rich) return s.Length;
        int n = 0;
        for (int i = 0; i < s.Length;)
        {
            int tag = RichText.TagLengthAt(s, i);
            if (tag > 0) { i += tag; continue; }
            n++;
            i++;
        }
        return n;
    }

    protected override void ApplyProgress(float progress)
    {
        int n = (int)MathF.Round(Eased(progress) * _endVisible);
        if (progress >= 1f) n = _endVisible;
        n = Math.Clamp(n, 0, _endVisible);
        if (n == _shown) return;
        _shown = n;
        if (n == _endVisible) { _label.Text = _end; return; }
        var step = _step;
        int length = 0;
        int visible = 0;
        for (int i = 0; i < _end.Length;)
        {
            int tag = _rich ? RichText.TagLengthAt(_end, i) : 0;
            if (tag > 0)
            {
                _end.AsSpan(i, tag).CopyTo(step.AsSpan(length));
                length += tag;
                i += tag;
                continue;
            }
            // Past the cut only tags are kept, so every opened tag is closed again.
            if (visible == n) { i++; continue; }
            step[length++] = _end[i];
            visible++;
            i++;
        }
        var startPlain = _startPlain.Span;
        if (startPlain.Length > n)
        {
            startPlain[n..].CopyTo(step.AsSpan(length));
            length += startPlain.Length - n;
        }
        _label.SetText(step.AsSpan(0, length));
    }
}
