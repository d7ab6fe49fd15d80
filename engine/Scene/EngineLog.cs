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

    /// <summary>How many lines written while nobody listened are kept for the first output that asks.</summary>
    public const int BacklogSize = 500;

    private static readonly Queue<(LogLevel, string)> s_backlog = new();

    public static void Write(LogLevel level, string message)
    {
        var sinks = MessageLogged;
        if (sinks is not null) { sinks(level, message); return; }
        lock (s_backlog)
        {
            if (s_backlog.Count == BacklogSize) s_backlog.Dequeue();
            s_backlog.Enqueue((level, message));
        }
        if (ConsoleFallback && level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
    }

    /// <summary>
    /// The lines written while nobody listened (the newest <see cref="BacklogSize"/>), oldest first, and
    /// forgets them: a log file started late still gets what came before it.
    /// </summary>
    public static IReadOnlyList<(LogLevel Level, string Text)> TakeBacklog()
    {
        lock (s_backlog)
        {
            var lines = s_backlog.ToArray();
            s_backlog.Clear();
            return lines;
        }
    }
}
