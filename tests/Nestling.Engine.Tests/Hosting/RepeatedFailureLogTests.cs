using Nestling.Engine;

namespace Nestling.Engine.Tests.Hosting;

/// <summary>
/// A failure that repeats each frame is counted by kind: a second kind after the first is logged too (the
/// window's drawing used to log its first failure and drop all others), repeats are written as their
/// count doubles, and the summary gives what the log did not say yet.
/// </summary>
[Collection("engine")]
public sealed class RepeatedFailureLogTests
{
    [Fact]
    public void Every_kind_is_logged_and_repeats_are_counted()
    {
        var lines = new List<(LogLevel Level, string Text)>();
        void Sink(LogLevel l, string t) { lock (lines) lines.Add((l, t)); }
        EngineLog.MessageLogged += Sink;
        try
        {
            var log = new RepeatedFailureLog("drawing the frame");
            for (int i = 0; i < 5; i++) log.Add(new InvalidOperationException("no texture"));
            log.Add(new ArgumentException("bad rectangle"));
            for (int i = 0; i < 3; i++) log.Add(new InvalidOperationException("no texture"));

            Assert.Equal([("System.InvalidOperationException: no texture", 8L), ("System.ArgumentException: bad rectangle", 1L)], log.Counts);
            var texts = lines.Select(l => l.Text).ToList();
            Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
            // the first of each kind whole, with its stack; repeats at 2, 4 and 8
            Assert.StartsWith("drawing the frame: System.InvalidOperationException: no texture", texts[0]);
            Assert.Equal("drawing the frame failed again (2 times so far): System.InvalidOperationException: no texture", texts[1]);
            Assert.Equal("drawing the frame failed again (4 times so far): System.InvalidOperationException: no texture", texts[2]);
            Assert.StartsWith("drawing the frame: System.ArgumentException: bad rectangle", texts[3]);
            Assert.Equal("drawing the frame failed again (8 times so far): System.InvalidOperationException: no texture", texts[4]);
            Assert.Equal(5, texts.Count);

            log.Add(new InvalidOperationException("no texture"));
            log.WriteSummary();
            Assert.Equal("drawing the frame failed 9 times in all: System.InvalidOperationException: no texture", lines[^1].Text);
            Assert.Equal(5 + 1, lines.Count);   // the ninth was counted, not written, until the summary
        }
        finally { EngineLog.MessageLogged -= Sink; }
    }
}
