/*
 * Collects log entries in memory so that a test can inspect them, with the loggers of all
 * categories writing to one shared queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Banknotes.LocalBackend.Tests.Support;

/// <summary>Keeps every line logged through it, with its category and exception.</summary>
internal sealed class LogRecorder : ILoggerProvider
{
    private readonly ConcurrentQueue<Entry> _entries = new();

    public sealed record Entry(LogLevel Level, string Category, string Message, Exception? Exception);

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow while the server goes on
    /// logging.
    /// </summary>
    public IReadOnlyList<Entry> Entries => _entries.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogRecorder owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Debug and Trace are declined here; Log itself does not check the level.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner._entries.Enqueue(new Entry(logLevel, category, formatter(state, exception), exception));
    }
}
