using Banknotes.Engine.Rendering;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Banknotes.Engine.Logging;

/// <summary>
/// Console lines "level: category: message" where the message's "&lt;color=#rrggbb&gt;..&lt;/color&gt;" tags
/// become 24-bit terminal colours (or are dropped when colour is off). The log texts keep their tags.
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

    /// <summary>Turns colour tags into ANSI colour codes (or strips them); other text is kept as it is.</summary>
    public static string Render(string message, bool colors)
    {
        if (message.IndexOf("<color", StringComparison.OrdinalIgnoreCase) < 0 && message.IndexOf("</color>", StringComparison.OrdinalIgnoreCase) < 0)
            return message;
        var sb = new StringBuilder(message.Length + 16);
        int depth = 0;
        var stack = new List<Color>();
        int i = 0;
        while (i < message.Length)
        {
            if (message[i] == '<')
            {
                if (string.Compare(message, i, "</color>", 0, 8, StringComparison.OrdinalIgnoreCase) == 0 && depth > 0)
                {
                    depth--;
                    stack.RemoveAt(stack.Count - 1);
                    if (colors) sb.Append(depth > 0 ? Ansi(stack[^1]) : "\u001b[0m");
                    i += 8;
                    continue;
                }
                if (string.Compare(message, i, "<color=", 0, 7, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    int end = message.IndexOf('>', i + 7);
                    if (end > 0 && Color.TryParseHex(message.AsSpan(i + 7, end - i - 7).Trim().Trim('"'), out var c))
                    {
                        depth++;
                        stack.Add(c);
                        if (colors) sb.Append(Ansi(c));
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(message[i]);
            i++;
        }
        if (colors && depth > 0) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static string Ansi(Color c) => $"\u001b[38;2;{c.R8};{c.G8};{c.B8}m";
}
