/*
 * Gathers formatted log text in memory: each logger it creates appends to the one concurrent queue
 * of its provider, so lines from any category or thread land together.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Features;

/// <summary>Keeps every log line, so a test can tell whether a failure was reported.</summary>
public sealed class ListLoggerProvider : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void Dispose() { }

    private sealed class Logger(ListLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Only the formatter's text is kept; level and category are dropped, and an exception
        /// appears only if the formatter writes it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => owner.Lines.Enqueue(formatter(state, exception));
    }
}
