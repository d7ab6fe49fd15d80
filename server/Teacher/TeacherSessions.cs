using System.Security.Cryptography;
using System.Text;

namespace Nestling.Server.Teacher;

/// <summary>
/// The teachers signed in. A session is a login key of the teacher's account, kept (as its digest) in the
/// database with its lifetime like a pupil's: every server sharing the database knows it, signing out ends
/// it there, so a copy of the cookie taken before is worth nothing after. A teacher's key opens no game call.
/// </summary>
public sealed class TeacherSessions(ISchoolStore store, SchoolServerOptions options, TimeProvider clock)
{
    private TimeSpan Lifetime => TimeSpan.FromMinutes(options.TeacherSessionMinutes);

    public string Start(long teacherNo)
    {
        var key = LoginKeys.NewKey();
        var now = clock.GetUtcNow();
        store.SaveKey(LoginKeys.Digest(key), teacherNo, now + Lifetime, now);
        return key;
    }

    public bool IsLive(string? key, long teacherNo)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var now = clock.GetUtcNow();
        return store.UseKey(LoginKeys.Digest(key), now, now + Lifetime) == teacherNo;
    }

    public void End(string? key)
    {
        if (!string.IsNullOrEmpty(key)) store.EndKey(LoginKeys.Digest(key));
    }

    /// <summary>A short mark of the password hash: a new password ends the sessions started with the old one.</summary>
    public static string Stamp(string passwordHash) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(passwordHash)))[..16];
}
