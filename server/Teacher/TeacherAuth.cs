using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Nestling.Server.Teacher;

/// <summary>
/// Teachers sign in with a cookie: HttpOnly, SameSite=Strict, Secure whenever the page is served over
/// https, its life renewed while the teacher works (sliding). Every request checks that the session is
/// live, the account still a teacher's, not barred, and its password the one signed in with.
/// </summary>
public static class TeacherAuth
{
    public const string Scheme = CookieAuthenticationDefaults.AuthenticationScheme;
    public const string Role = "teacher";
    public const string CookieName = "nestling.teacher";
    public const string AntiforgeryCookieName = "nestling.af";
    public const string AntiforgeryField = "__af";
    private const string SessionClaim = "sid", StampClaim = "stamp";

    public static void AddTeacherAuth(this IServiceCollection services, ISchoolStore store, TeacherSessions sessions, SchoolServerOptions options, TimeProvider clock)
    {
        if (store is PostgresSchoolStore)
        {
            // several instances on one database: the keys are shared through it, sealed with the district's secret
            var secret = new KeyRingSecret(options.KeyRingSecret);
            services.AddSingleton(secret);
            services.AddDataProtection().SetApplicationName("Nestling.Server").AddKeyManagementOptions(k =>
            {
                k.XmlRepository = new SharedKeyRing(store);
                k.XmlEncryptor = new SealingKeyEncryptor(secret);
            });
        }
        else if (!string.IsNullOrWhiteSpace(options.TeacherKeysFolder))
        {
            // servers sharing one SQLite file share a folder for the keys, only the server may read it
            var folder = Directory.CreateDirectory(options.TeacherKeysFolder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            services.AddDataProtection().SetApplicationName("Nestling.Server").PersistKeysToFileSystem(folder);
        }
        else
        {
            // keys live as long as the process: a restart signs everyone out, and nothing secret lies on the disk
            services.AddSingleton<IDataProtectionProvider>(new EphemeralDataProtectionProvider());
        }
        services.AddAuthentication(Scheme).AddCookie(Scheme, o =>
        {
            o.Cookie.Name = CookieName;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.Cookie.Path = "/teacher";
            o.ExpireTimeSpan = TimeSpan.FromMinutes(options.TeacherSessionMinutes);
            o.SlidingExpiration = true;
            o.TimeProvider = clock;
            o.LoginPath = "/teacher/login";
            o.AccessDeniedPath = "/teacher/login";
            o.ReturnUrlParameter = "back";
            o.Events.OnValidatePrincipal = context =>
            {
                if (!Holds(context.Principal, store, sessions))
                {
                    context.RejectPrincipal();
                    return context.HttpContext.SignOutAsync(Scheme);
                }
                return Task.CompletedTask;
            };
        });
        services.AddAuthorization();
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = AntiforgeryCookieName;
            o.Cookie.Path = "/teacher";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.FormFieldName = AntiforgeryField;
        });
    }

    private static bool Holds(ClaimsPrincipal? principal, ISchoolStore store, TeacherSessions sessions)
        => principal is not null && UserNo(principal) is long no && store.FindAccount(no) is { IsTeacher: true, Disabled: false } teacher
           && sessions.IsLive(principal.FindFirstValue(SessionClaim), no)
           && principal.FindFirstValue(StampClaim) == TeacherSessions.Stamp(teacher.PasswordHash);

    public static long? UserNo(ClaimsPrincipal principal)
        => long.TryParse(principal.FindFirstValue(ClaimTypes.NameIdentifier), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static async Task SignIn(HttpContext context, Account teacher, TeacherSessions sessions)
    {
        var identity = new ClaimsIdentity(
        [
            new Claim(ClaimTypes.NameIdentifier, teacher.UserNo.ToString(CultureInfo.InvariantCulture)),
            new Claim(ClaimTypes.Role, Role),
            new Claim(SessionClaim, sessions.Start(teacher.UserNo)),
            new Claim(StampClaim, TeacherSessions.Stamp(teacher.PasswordHash)),
        ], Scheme);
        await context.SignInAsync(Scheme, new ClaimsPrincipal(identity));
    }

    public static async Task SignOut(HttpContext context, TeacherSessions sessions)
    {
        sessions.End(context.User.FindFirstValue(SessionClaim));
        await context.SignOutAsync(Scheme);
    }
}
