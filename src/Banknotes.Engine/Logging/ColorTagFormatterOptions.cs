/*
 * Colour defaults to off when output is redirected, keeping escape codes out of files.
 */
using Microsoft.Extensions.Logging.Console;

namespace Banknotes.Engine.Logging;

public sealed class ColorTagFormatterOptions : ConsoleFormatterOptions
{
    public bool UseColors { get; set; } = !Console.IsOutputRedirected;
}
