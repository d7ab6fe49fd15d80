using Nestling.Engine;

namespace Vexa.Tests;

/// <summary>Records the lines the engine's log receives while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture() => EngineLog.MessageLogged += OnLine;

    private void OnLine(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public void Dispose() => EngineLog.MessageLogged -= OnLine;
}
