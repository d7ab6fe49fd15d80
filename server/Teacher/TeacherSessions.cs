using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Nestling.Server.Teacher;

/// <summary>
/// The teachers signed in, by a random session id their cookie carries. Signing out ends the session
/// here, so a copy of the cookie taken before is worth nothing after; a restart ends them all.
/// </summary>
public sealed class TeacherSessions
{
    private readonly ConcurrentDictionary<string, long> _live = new(StringComparer.Ordinal);

    public string Start(long teacherNo)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        _live[id] = teacherNo;
        return id;
    }

    public bool IsLive(string? id, long teacherNo) => id is not null && _live.TryGetValue(id, out var no) && no == teacherNo;

    public void End(string? id)
    {
        if (id is not null) _live.TryRemove(id, out _);
    }

    /// <summary>A short mark of the password hash: a new password ends the sessions started with the old one.</summary>
    public static string Stamp(string passwordHash) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(passwordHash)))[..16];
}
