using System.Collections.Concurrent;

namespace Nestling.Server;

/// <summary>
/// Slows password guessing without shutting out a class: only failed logins count, once for the
/// account tried and once for the client's address, each in a fixed window. An account (or an address)
/// past its limit is refused until its window ends, whatever the password; a good login costs nothing,
/// so thirty pupils behind one school address all get in.
/// </summary>
public sealed class LoginThrottle(int perAccount, int perAddress, TimeSpan window, TimeProvider clock)
{
    private sealed class Count
    {
        public DateTimeOffset Start;
        public int Failures;
    }

    private readonly ConcurrentDictionary<string, Count> _accounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Count> _addresses = new(StringComparer.Ordinal);

    /// <summary>Login ids compare without case, as the store does.</summary>
    private static string AccountKey(string loginId) => loginId.Trim().ToUpperInvariant();

    /// <summary>How long the caller must wait before trying again, or null when it may try now.</summary>
    public TimeSpan? Wait(string loginId, string address)
    {
        var now = clock.GetUtcNow();
        var a = Blocked(_addresses, address, perAddress, now);
        var b = loginId.Trim().Length == 0 ? null : Blocked(_accounts, AccountKey(loginId), perAccount, now);
        return a is null ? b : b is null ? a : a > b ? a : b;
    }

    /// <summary>Counts one failed login against the account tried and the address it came from.</summary>
    public void Failed(string loginId, string address)
    {
        var now = clock.GetUtcNow();
        Add(_addresses, address, now);
        if (loginId.Trim().Length > 0) Add(_accounts, AccountKey(loginId), now);
    }

    private TimeSpan? Blocked(ConcurrentDictionary<string, Count> counts, string key, int limit, DateTimeOffset now)
    {
        if (!counts.TryGetValue(key, out var c)) return null;
        lock (c)
        {
            var end = c.Start + window;
            if (now >= end || c.Failures < limit) return null;
            return end - now;
        }
    }

    private void Add(ConcurrentDictionary<string, Count> counts, string key, DateTimeOffset now)
    {
        // ids and addresses that failed long ago are forgotten, so that guessing at random ids fills nothing up
        if (counts.Count > 10_000)
            foreach (var (k, old) in counts)
                lock (old)
                    if (now >= old.Start + window) counts.TryRemove(k, out _);
        var c = counts.GetOrAdd(key, _ => new Count { Start = now });
        lock (c)
        {
            if (now >= c.Start + window)
            {
                c.Start = now;
                c.Failures = 0;
            }
            c.Failures++;
        }
    }
}
