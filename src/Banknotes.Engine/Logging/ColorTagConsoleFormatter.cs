using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Banknotes.Engine.Logging;

/// <summary>
/// Console lines "level: category: message" where the message's rich-text tags, read as the labels read
/// them (&lt;color=#rrggbb&gt; or a colour name, &lt;b&gt;), become 24-bit terminal colours and bold (or are
/// dropped when colour is off). The log texts keep their tags.
/// </summary>
public sealed class ColorTagConsoleFormatter : ConsoleFormatter
{
    public const string FormatterName = "colortags";
    private readonly bool _colors;

    public ColorTagConsoleFormatter(IOptionsMonitor<ColorTagFormatterOptions> options) : base(FormatterName)
    {
        _colors = options.CurrentValue.UseColors;
    }

    public ColorTagConsoleFormatter(bool useColors) : base(FormatterName) => _colors = useColors;

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter?.Invoke(logEntry.State, logEntry.Exception) ?? "";
        textWriter.Write(Level(logEntry.LogLevel));
        textWriter.Write(": ");
        textWriter.Write(logEntry.Category);
        textWriter.Write(": ");
        textWriter.WriteLine(Render(message, _colors));
        if (logEntry.Exception != null) textWriter.WriteLine(logEntry.Exception.ToString());
    }

    private static string Level(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    /// <summary>
    /// Reads the message's tags as the labels do (<see cref="RichText"/>): colours, hex or named, and bold
    /// become terminal styles, or are dropped when colour is off; what the labels keep as text stays.
    /// </summary>
    public static string Render(string message, bool colors)
    {
        if (message.IndexOf('<') < 0) return message;
        var parsed = new ParsedText();
        parsed.Parse(message.AsMemory(), richText: true);
        var plain = parsed.Plain.Span;
        if (!colors) return plain.ToString();
        var sb = new StringBuilder(plain.Length + 32);
        Color? color = null;
        bool bold = false;
        foreach (var range in parsed.Ranges)
        {
            // A style that ends is undone by a reset; what the range adds is then set on top.
            if ((bold && !range.Bold) || (color != null && range.Color == null))
            {
                sb.Append(Reset);
                color = null;
                bold = false;
            }
            if (range.Bold && !bold) sb.Append("\u001b[1m");
            if (range.Color is { } c && (color is not { } shown || !SameRgb(shown, c))) sb.Append(Ansi(c));
            bold = range.Bold;
            color = range.Color;
            sb.Append(plain.Slice(range.Start, range.Length));
        }
        if (bold || color != null) sb.Append(Reset);
        return sb.ToString();
    }

    private const string Reset = "\u001b[0m";

    private static bool SameRgb(Color a, Color b) => a.R8 == b.R8 && a.G8 == b.G8 && a.B8 == b.B8;

    private static string Ansi(Color c) => $"\u001b[38;2;{c.R8};{c.G8};{c.B8}m";
}
