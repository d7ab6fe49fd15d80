/*
 * Passes the embedded school server's log lines to EngineLog, with one stateless object acting as
 * both the provider and its logger.
 */
using Microsoft.Extensions.Logging;
using Nestling.Engine;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Nestling.App;

/// <summary>The built-in school server's warnings and errors, written to the game's own log.</summary>
public sealed class EngineLogLogger : ILoggerProvider, ILogger
{
    /// <summary>
    /// The category is dropped, so lines from different server components share one prefix.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => this;
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(MsLogLevel logLevel) => logLevel >= MsLogLevel.Warning;

    public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Log can be called without asking IsEnabled first, so the level is checked again.
        if (!IsEnabled(logLevel)) return;
        var text = "school server: " + formatter(state, exception);
        // Critical ranks above Error and lands here too.
        if (logLevel >= MsLogLevel.Error) EngineLog.Error(text);
        else EngineLog.Warning(text);
    }

    public void Dispose() { }
}
