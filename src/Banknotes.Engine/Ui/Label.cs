using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>Text in the node's rectangle: size, weight, colour, alignment, wrapping and rich-text tags.</summary>
public class Label : Graphic
{
    // The text is a string given to Text, or the label's own characters given to SetText; the string of
    // those is made when Text is first read after they change. A copy of the label gets its own buffer.
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private bool _ownChars;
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
    // Reused by every layout, so a new text allocates nothing: runs are slices of the parsed text.
    [NotCopied] private readonly ParsedText _parsed = new();
    [NotCopied] private readonly List<(int Start, int End, float Width, float Height)> _lineRuns = new();
    [NotCopied] private readonly List<(int Start, int Length, float X, float W, float Size, bool Bold, Color? Color)> _pending = new();

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (TextSpan.SequenceEqual(value)) return;
            _text = value;
            _ownChars = false;
            _dirty = true;
        }
    }

    /// <summary>The text's characters, read without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _ownChars ? _chars.AsSpan(0, _length) : _text.AsSpan();

    private ReadOnlyMemory<char> TextMemory => _ownChars ? _chars.AsMemory(0, _length) : _text.AsMemory();

    /// <summary>
    /// Sets the text from characters: they are copied into a buffer the label keeps (grown only when too
    /// small), so changing the text allocates nothing. The same characters again change nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        // Grown by doubling from a line's worth, so a text typed letter by letter grows it rarely.
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(64, _chars.Length * 2))];
        text.CopyTo(_chars);
        _length = text.Length;
        _ownChars = true;
        _text = null;
        _dirty = true;
    }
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
    public string PlainText => _richText ? Ui.RichText.Strip(Text) : Text;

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
        _parsed.Parse(TextMemory, _richText);
        var plain = _parsed.Plain;
        var chars = plain.Span;

        var fonts = World.Fonts;
        var lineRuns = _lineRuns;
        var pending = _pending;
        lineRuns.Clear();
        pending.Clear();
        float x = 0, lineMaxSize = 0;
        int lineStart = 0;
        float y = 0;
        bool hasRun = false;
        float keySize = 0; bool keyBold = false; Color? keyColor = null;
        // The run being gathered: characters runStart..runEnd of the plain text (none while runStart < 0).
        int runStart = -1, runEnd = 0;
        float runX = 0, runSize = 0; bool runBold = false; Color? runColor = null;

        void EndRun(ReadOnlySpan<char> chars)
        {
            if (runStart < 0) return;
            int length = runEnd - runStart;
            pending.Add((runStart, length, runX, fonts.MeasureWidth(chars.Slice(runStart, length), runSize, runBold), runSize, runBold, runColor));
            runStart = -1;
        }

        void EndLine(ReadOnlySpan<char> chars)
        {
            EndRun(chars);
            // Trailing spaces do not count toward alignment.
            float lineWidth = 0;
            for (int i = lineStart; i < pending.Count; i++)
            {
                var p = pending[i];
                var text = chars.Slice(p.Start, p.Length);
                var trimmed = i == pending.Count - 1 ? text.TrimEnd(' ') : text;
                float w = trimmed.Length == text.Length ? p.W : fonts.MeasureWidth(trimmed, p.Size, p.Bold);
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

        var ranges = _parsed.Ranges;
        for (int r = 0; r < ranges.Count; r++)
        {
            var range = ranges[r];
            float size = (range.Size ?? _fontSize) * scale;
            bool bold = range.Bold || _bold;
            int i = range.Start, rangeEnd = range.Start + range.Length;
            while (i < rangeEnd)
            {
                char ch = chars[i];
                if (ch == '\n') { EndLine(chars); i++; continue; }
                int j = i;
                if (ch == ' ') while (j < rangeEnd && chars[j] == ' ') j++;
                else while (j < rangeEnd && chars[j] != ' ' && chars[j] != '\n') j++;
                var token = chars.Slice(i, j - i);
                float w = fonts.MeasureWidth(token, size, bold);
                bool isSpace = ch == ' ';
                if (!isSpace && _wrap && x > 0 && x + w > width + 0.01f) EndLine(chars);
                if (isSpace && x == 0 && lineRuns.Count > 0 && lineStart == pending.Count && runStart < 0) { i = j; continue; }
                if (!hasRun || keySize != size || keyBold != bold || keyColor != range.Color)
                {
                    EndRun(chars);
                    hasRun = true;
                    keySize = size; keyBold = bold; keyColor = range.Color;
                    runX = x; runSize = size; runBold = bold; runColor = range.Color;
                }
                // Tokens of a run follow each other in the plain text, so a run is one slice of it.
                if (runStart < 0) runStart = i;
                runEnd = j;
                x += w;
                lineMaxSize = Math.Max(lineMaxSize, size);
                i = j;
            }
        }
        if (runStart >= 0 || pending.Count > lineStart || lineRuns.Count == 0) EndLine(chars);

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
                _runs.Add(new TextRun(plain.Slice(p.Start, p.Length), left + p.X, lineTop + (lh - rh), p.W, rh, p.Size, p.Bold, p.Color));
            }
            lineTop += lh;
        }
    }

    protected internal override void Populate(DrawList list, in DrawContext context)
    {
        EnsureLayout();
        float baseAlpha = Color.A * Tint.A * context.Alpha;
        if (baseAlpha <= 0f || context.IsFlat) return;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            ref var c = ref list.Add(DrawCommandKind.Text);
            context.Place(ref c, new RectF(r.X, r.Y, r.Width, r.Height));
            c.Text = r.Chars;
            c.FontSize = r.FontSize * context.ScaleY;
            c.Bold = r.Bold;
            var own = DrawColor(context.Alpha);
            c.Color = r.Color is { } rc ? (rc * Tint).WithAlpha(rc.A * own.A) : own;
        }
    }
}
