namespace Nestling.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log console. Sinks subscribe to <see cref="MessageLogged"/>; with none, lines go to stderr.</summary>
public static class EngineLog
{
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Write to the console when nobody listens, so a headless run still shows problems.</summary>
    public static bool ConsoleFallback { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var sinks = MessageLogged;
        if (sinks is not null) sinks(level, message);
        else if (ConsoleFallback && level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
    }
}
