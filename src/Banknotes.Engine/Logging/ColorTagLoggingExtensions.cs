/*
 * Selects the colour-tag formatter for console logging and registers it; both steps rely on the
 * formatter's own name constant, because the console finds a formatter by name. A null configure
 * becomes an empty action.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Engine.Logging;

public static class ColorTagLoggingExtensions
{
    /// <summary>Console logging whose colour tags show as terminal colours.</summary>
    public static ILoggingBuilder AddColorTagConsole(this ILoggingBuilder builder, Action<ColorTagFormatterOptions>? configure = null)
    {
        builder.AddConsole(o => o.FormatterName = ColorTagConsoleFormatter.FormatterName);
        builder.AddConsoleFormatter<ColorTagConsoleFormatter, ColorTagFormatterOptions>(configure ?? (_ => { }));
        return builder;
    }
}
