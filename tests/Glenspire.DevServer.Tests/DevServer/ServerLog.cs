/*
 * Keeps the server's log in memory so that tests can assert on it. Each logger made by
 * CreateLogger writes to the one queue of its owner, and Lines returns a copy of it.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Glenspire.Tests.DevServer;

/// <summary>Collects the local server's log lines as the console would print them (message, then any exception).</summary>
internal sealed class ServerLog : ILoggerProvider
{
    /// <summary>
    /// Requests may log from several threads while a test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>Lines of the server's own categories, oldest first.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
    }

    private sealed class Logger(ServerLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Framework categories are dropped so that a test can count the server's own lines.
            if (category.StartsWith("Microsoft", StringComparison.Ordinal))
                return;
            var text = formatter(state, exception);
            // An exception stays in the same entry as its message, so one call adds one entry even
            // when its text spans several lines.
            owner._lines.Enqueue(exception is null ? $"{logLevel}: {text}" : $"{logLevel}: {text}\n{exception}");
        }
    }
}
