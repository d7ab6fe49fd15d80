using System.Security.Cryptography;
using System.Text;

namespace Nestling.Server.Teacher;

/// <summary>
/// The teachers signed in, by a random session id their cookie carries. The store keeps each session's
/// digest, so every instance of the server on one database knows it, and signing out on one ends it on
/// all: a copy of the cookie taken before is worth nothing after. A session lasts a week at most.
/// </summary>
public sealed class TeacherSessions(ISchoolStore store, TimeProvider clock)
{
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(7);

    public string Start(long teacherNo)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var now = clock.GetUtcNow();
        store.StartTeacherSession(LoginKeys.Digest(id), teacherNo, now, now - MaxAge);
        return id;
    }

    public bool IsLive(string? id, long teacherNo) => id is not null && store.TeacherSessionLive(LoginKeys.Digest(id), teacherNo, clock.GetUtcNow() - MaxAge);

    public void End(string? id)
    {
        if (id is not null) store.EndTeacherSession(LoginKeys.Digest(id));
    }

    /// <summary>A short mark of the password hash: a new password ends the sessions started with the old one.</summary>
    public static string Stamp(string passwordHash) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(passwordHash)))[..16];
}
