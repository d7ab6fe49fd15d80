namespace Nestling.Server;

/// <summary>
/// Slows password guessing without shutting out a class: only failed logins count, once for the
/// account tried and once for the client's address, each in a fixed window. An account (or an address)
/// past its limit is refused until its window ends, whatever the password; a good login costs nothing,
/// so thirty pupils behind one school address all get in. The counts are kept in the store, so several
/// instances of the server on one database hold a guesser to one limit between them.
/// </summary>
public sealed class LoginThrottle(ISchoolStore store, int perAccount, int perAddress, TimeSpan window, TimeProvider clock)
{
    /// <summary>Login ids compare without case, as the store does.</summary>
    private static string AccountKey(string loginId) => "account:" + loginId.Trim().ToUpperInvariant();

    private static string AddressKey(string address) => "address:" + address;

    /// <summary>How long the caller must wait before trying again, or null when it may try now.</summary>
    public TimeSpan? Wait(string loginId, string address)
    {
        var now = clock.GetUtcNow();
        var a = Blocked(AddressKey(address), perAddress, now);
        var b = loginId.Trim().Length == 0 ? null : Blocked(AccountKey(loginId), perAccount, now);
        return a is null ? b : b is null ? a : a > b ? a : b;
    }

    /// <summary>Counts one failed login against the account tried and the address it came from.</summary>
    public void Failed(string loginId, string address)
    {
        var now = clock.GetUtcNow();
        store.CountLoginFailure(AddressKey(address), now, window);
        if (loginId.Trim().Length > 0) store.CountLoginFailure(AccountKey(loginId), now, window);
    }

    private TimeSpan? Blocked(string key, int limit, DateTimeOffset now)
        => store.LoginFailures(key, now, window) is { } c && c.Failures >= limit ? c.WindowStart + window - now : null;
}
