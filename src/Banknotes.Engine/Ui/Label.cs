using System.Text;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>Text in the node's rectangle: size, weight, colour, alignment, wrapping and rich-text tags.</summary>
public class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 40f;
    private bool _bold;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _shrink;
    private float _minFontSize = 10f;
    [NotCopied] private float _fitScale = 1f;
    [NotCopied] private readonly List<TextRun> _runs = new();
    [NotCopied] private readonly List<RichSpan> _spans = new();
    [NotCopied] private bool _dirty = true;
    [NotCopied] private float _laidOutWidth = -1f;
    [NotCopied] private float _laidOutHeight;
    [NotCopied] private float _contentWidth;
    [NotCopied] private float _contentHeight;
    // Reused by every layout, so a new text costs no more than its runs' strings.
    [NotCopied] private readonly List<(int Start, int End, float Width, float Height)> _lineRuns = new();
    [NotCopied] private readonly List<(string Text, float X, float W, float Size, bool Bold, Color? Color)> _pending = new();
    [NotCopied] private readonly StringBuilder _builder = new();

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; _dirty = true; } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _dirty = true; } } }
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; _dirty = true; } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _dirty = true; } } }
    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _dirty = true; } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _dirty = true; } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirty = true; } } }
    /// <summary>Lower the font size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get => _shrink; set { if (_shrink != value) { _shrink = value; _dirty = true; } } }
    public float MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = value; _dirty = true; } } }
    /// <summary>The factor shrinking applied to every size in the text (1 when it fits as set).</summary>
    public float FitScale { get { EnsureLayout(); return _fitScale; } }

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The laid-out runs (laid out on demand for the current rectangle).</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureLayout(); return _runs; } }

    /// <summary>Width of the widest line and height of all lines at the current rectangle width.</summary>
    public float PreferredWidth { get { EnsureLayout(); return _contentWidth; } }
    public float PreferredHeight { get { EnsureLayout(); return _contentHeight; } }

    /// <summary>The text without its tags.</summary>
    public string PlainText => _richText ? Ui.RichText.Strip(_text) : _text;

    private void EnsureLayout()
    {
        var size = Rect.Size;
        if (!_dirty && size.X == _laidOutWidth && size.Y == _laidOutHeight) return;
        _dirty = false;
        _laidOutWidth = size.X;
        _laidOutHeight = size.Y;
        _fitScale = 1f;
        Layout(size.X, size.Y, 1f);
        if (!_shrink || _fontSize <= 0f) return;
        float min = Math.Clamp(_minFontSize / _fontSize, 0.05f, 1f);
        while ((_contentWidth > size.X + 0.5f || _contentHeight > size.Y + 0.5f) && _fitScale > min)
        {
            _fitScale = Math.Max(min, _fitScale - 0.05f);
            Layout(size.X, size.Y, _fitScale);
        }
    }

    private void Layout(float width, float height, float scale)
    {
        _runs.Clear();
        if (_richText) Ui.RichText.Parse(_text, _spans);
        else { _spans.Clear(); if (_text.Length > 0) _spans.Add(new RichSpan(_text, null, false, null)); }

        var fonts = World.Fonts;
        var lineRuns = _lineRuns;
        var sb = _builder;
        var pending = _pending;
        lineRuns.Clear();
        sb.Clear();
        pending.Clear();
        string? spanText = null;
        float x = 0, lineMaxSize = 0;
        int lineStart = 0;
        float y = 0;
        bool hasRun = false;
        float keySize = 0; bool keyBold = false; Color? keyColor = null;
        float runX = 0, runSize = 0; bool runBold = false; Color? runColor = null;

        void EndRun()
        {
            if (sb.Length == 0) return;
            // A run that is its whole span (a label of plain text) keeps the span's string.
            var s = spanText is not null && sb.Equals(spanText.AsSpan()) ? spanText : sb.ToString();
            pending.Add((s, runX, fonts.MeasureWidth(s, runSize, runBold), runSize, runBold, runColor));
            sb.Clear();
        }

        void EndLine()
        {
            EndRun();
            // Trailing spaces do not count toward alignment.
            float lineWidth = 0;
            for (int i = lineStart; i < pending.Count; i++)
            {
                var p = pending[i];
                var trimmed = i == pending.Count - 1 ? p.Text.TrimEnd(' ') : p.Text;
                float w = trimmed.Length == p.Text.Length ? p.W : fonts.MeasureWidth(trimmed, p.Size, p.Bold);
                lineWidth = Math.Max(lineWidth, p.X + w);
            }
            float lh = fonts.LineHeight(lineMaxSize > 0 ? lineMaxSize : _fontSize * scale) * _lineSpacing;
            lineRuns.Add((lineStart, pending.Count, lineWidth, lh));
            lineStart = pending.Count;
            y += lh;
            x = 0;
            lineMaxSize = 0;
            hasRun = false;
        }

        foreach (var span in _spans)
        {
            float size = (span.Size ?? _fontSize) * scale;
            bool bold = span.Bold || _bold;
            var text = span.Text;
            spanText = text;
            int i = 0;
            while (i < text.Length)
            {
                char ch = text[i];
                if (ch == '\n') { EndLine(); i++; continue; }
                int j = i;
                if (ch == ' ') while (j < text.Length && text[j] == ' ') j++;
                else while (j < text.Length && text[j] != ' ' && text[j] != '\n') j++;
                var token = text.AsSpan(i, j - i);
                float w = fonts.MeasureWidth(token, size, bold);
                bool isSpace = ch == ' ';
                if (!isSpace && _wrap && x > 0 && x + w > width + 0.01f) EndLine();
                if (isSpace && x == 0 && lineRuns.Count > 0 && lineStart == pending.Count && sb.Length == 0) { i = j; continue; }
                if (!hasRun || keySize != size || keyBold != bold || keyColor != span.Color)
                {
                    EndRun();
                    hasRun = true;
                    keySize = size; keyBold = bold; keyColor = span.Color;
                    runX = x; runSize = size; runBold = bold; runColor = span.Color;
                }
                sb.Append(token);
                x += w;
                lineMaxSize = Math.Max(lineMaxSize, size);
                i = j;
            }
        }
        if (sb.Length > 0 || pending.Count > lineStart || lineRuns.Count == 0) EndLine();

        _contentHeight = y;
        _contentWidth = 0;
        foreach (var l in lineRuns) _contentWidth = Math.Max(_contentWidth, l.Width);

        var local = Rect.LocalRect;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch
        {
            0 => local.Y,
            1 => local.Y + (height - _contentHeight) / 2f,
            _ => local.Y + height - _contentHeight,
        };
        float lineTop = top;
        foreach (var (start, end, lw, lh) in lineRuns)
        {
            float left = col switch
            {
                0 => local.X,
                1 => local.X + (width - lw) / 2f,
                _ => local.X + width - lw,
            };
            for (int k = start; k < end; k++)
            {
                var p = pending[k];
                float rh = fonts.LineHeight(p.Size) * _lineSpacing;
                _runs.Add(new TextRun(p.Text, left + p.X, lineTop + (lh - rh), p.W, rh, p.Size, p.Bold, p.Color));
            }
            lineTop += lh;
        }
    }

    protected internal override void Populate(DrawList list, in DrawContext context)
    {
        EnsureLayout();
        float baseAlpha = Color.A * Tint.A * context.Alpha;
        if (baseAlpha <= 0f) return;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            ref var c = ref list.Add(DrawCommandKind.Text);
            context.Place(ref c, new RectF(r.X, r.Y, r.Width, r.Height));
            c.Text = r.Text;
            c.FontSize = r.FontSize * context.ScaleY;
            c.Bold = r.Bold;
            var own = DrawColor(context.Alpha);
            c.Color = r.Color is { } rc ? (rc * Tint).WithAlpha(rc.A * own.A) : own;
        }
    }
}
