namespace Nestling.Engine;

/// <summary>
/// The log of a failure that may repeat every frame (drawing, say): every failure is counted by its kind
/// (the exception's type and message); the first of each kind is written whole, the repeats are written
/// with their count as it doubles (2, 4, 8…), so a new kind after the first is never lost and a broken
/// frame does not fill the log; <see cref="WriteSummary"/> writes what was counted.
/// </summary>
public sealed class RepeatedFailureLog
{
    private readonly string _what;
    private readonly Dictionary<string, long> _counts = new();
    private readonly List<string> _order = new();

    /// <param name="what">What failed, as the log says it ("drawing the frame").</param>
    public RepeatedFailureLog(string what) => _what = what;

    /// <summary>Failures by kind, in the order the kinds first came.</summary>
    public IReadOnlyList<(string Kind, long Count)> Counts
    {
        get { lock (_counts) return _order.Select(k => (k, _counts[k])).ToList(); }
    }

    public void Add(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var kind = $"{e.GetType().FullName}: {e.Message}";
        long n;
        lock (_counts)
        {
            _counts.TryGetValue(kind, out n);
            _counts[kind] = ++n;
            if (n == 1) _order.Add(kind);
        }
        if (n == 1) EngineLog.Exception(e, _what);
        else if ((n & (n - 1)) == 0) EngineLog.Error($"{_what} failed again ({n} times so far): {kind}");
    }

    /// <summary>One line per kind whose count was not written last; nothing when nothing failed.</summary>
    public void WriteSummary()
    {
        foreach (var (kind, count) in Counts)
            if (count > 1 && (count & (count - 1)) != 0) EngineLog.Error($"{_what} failed {count} times in all: {kind}");
    }
}
