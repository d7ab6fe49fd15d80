namespace Nestling.Engine;

/// <summary>
/// The main thread of the run, recorded by the host when it starts (before any scene is built), so a
/// worker can reach the frame loop before anything in the scene exists. The latest host to start wins;
/// a host that stops takes its record back.
/// </summary>
public static class MainThread
{
    private sealed record Entry(SynchronizationContext Context, int ThreadId);

    private static Entry? s_entry;

    /// <summary>The recorded main thread's context, or null before any host started.</summary>
    public static SynchronizationContext? Context => Volatile.Read(ref s_entry)?.Context;

    /// <summary>The recorded main thread's managed id, or 0.</summary>
    public static int ThreadId => Volatile.Read(ref s_entry)?.ThreadId ?? 0;

    /// <summary>True on the recorded main thread.</summary>
    public static bool IsCurrent => Volatile.Read(ref s_entry) is { } e && e.ThreadId == Environment.CurrentManagedThreadId;

    /// <summary>Records <paramref name="context"/> as the main thread's (the calling thread unless told otherwise).</summary>
    public static void Install(SynchronizationContext context, int? threadId = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        Volatile.Write(ref s_entry, new Entry(context, threadId ?? Environment.CurrentManagedThreadId));
    }

    /// <summary>Forgets the record if it is still that of <paramref name="context"/>.</summary>
    public static void Uninstall(SynchronizationContext context)
    {
        var e = Volatile.Read(ref s_entry);
        if (e is not null && e.Context == context) Interlocked.CompareExchange(ref s_entry, null, e);
    }

    /// <summary>Forgets any record (a new run starts with none).</summary>
    public static void Reset() => Volatile.Write(ref s_entry, null);

    /// <summary>The recorded context, or a clear error naming what needed it.</summary>
    public static SynchronizationContext Require(string what)
        => Context ?? throw new InvalidOperationException(
            $"{what}: no main thread is recorded; a host (window or headless) records it when it starts");
}
