using System.Text;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tweening;

/// <summary>
/// A typewriter toward a new text: the new text's characters appear in order over the old ones;
/// rich-text tags of the new text are never cut, so colours and weights hold from the first letter.
/// </summary>
internal sealed class TextTween : Tween
{
    private readonly Label _label;
    private readonly string _end;
    private readonly bool _rich;
    private string _startPlain = "";
    private int _endVisible;
    private int _shown = -1;
    private readonly StringBuilder _sb = new();

    public TextTween(Label label, string end, float duration, bool richText)
    {
        _label = label;
        _end = end ?? "";
        _rich = richText;
        Duration = Math.Max(0f, duration);
    }

    protected override void Startup()
    {
        _startPlain = _rich ? RichText.Strip(_label.Text) : _label.Text;
        _endVisible = CountVisible(_end);
        _shown = -1;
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
        _sb.Clear();
        int visible = 0;
        for (int i = 0; i < _end.Length;)
        {
            int tag = _rich ? RichText.TagLengthAt(_end, i) : 0;
            if (tag > 0) { _sb.Append(_end, i, tag); i += tag; continue; }
            // Past the cut only tags are kept, so every opened tag is closed again.
            if (visible == n) { i++; continue; }
            _sb.Append(_end[i]);
            visible++;
            i++;
        }
        if (_startPlain.Length > n) _sb.Append(_startPlain, n, _startPlain.Length - n);
        _label.Text = _sb.ToString();
    }
}
