/*
 * Main takes the first argument as a command unless it starts with a dash, and hands the remaining
 * words to one private method; without a command, Serve runs until shutdown. The account commands
 * share one path: Settings splits switches from positional words and builds validated options, the
 * word count is checked, then a store is opened and called. Their methods return the process's
 * exit code: 0 for done, 1 for a failure, 2 for a wrong call.
 */
using Microsoft.Extensions.Configuration;

namespace Nestling.Server;

/// <summary>
/// The school server's command line:
/// <code>
///   (no command) [--urls URLS] [--School:DataFile FILE]   serve (loopback, port 5080, unless --urls says otherwise)
///   any command: --School:Store postgres --School:ConnectionString CS (or NESTLING_DB=CS) for a district's database
///   add-user LOGINID [NAME]                              add a pupil's account; the password is read from the input
///   add-teacher LOGINID NAME                             add a teacher's account (for the teacher's page)
///   import FILE.csv                                      add the accounts of a CSV file (loginId,password,name)
///   disable-user LOGINID | enable-user LOGINID           bar an account from logging in, or admit it again
///   reset-password LOGINID                               a new password, read from the input; the account's keys end
///   list-users                                           every account: number, id, name, role, class, state
///   remove-user LOGINID                                  remove an account and everything kept for it
///   backup FILE                                          copy the database, while it serves, into a new file
/// </code>
/// Passwords are never taken from the command line: at a terminal they are typed without echo, twice.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // A leading dash marks a switch: "--School:DataFile x.db" gives null, and Serve receives
        // the whole array. "add-user kim" gives "add-user", whose method then sees only "kim".
        string? command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
        try
        {
            return command switch
            {
                null => await Serve(args),
                "add-user" => AddUser(args[1..], AccountRole.Pupil),
                "add-teacher" => AddUser(args[1..], AccountRole.Teacher),
                "import" => Import(args[1..]),
                "disable-user" => SetDisabled(args[1..], true),
                "enable-user" => SetDisabled(args[1..], false),
                "reset-password" => ResetPassword(args[1..]),
                "list-users" => ListUsers(args[1..]),
                "remove-user" => RemoveUser(args[1..]),
                "backup" => Backup(args[1..]),
                "help" => Usage(Console.Out, 0),
                _ => Usage(Console.Error, 2, $"unknown command '{command}'"),
            };
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or DuplicateAccountException or SchemaTooNewException
                                   or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
        {
            // Only the exception types in the filter are reduced to their message and exit code 1;
            // another type leaves Main unhandled. Settings relies on this when it throws
            // ArgumentException for a bad setting.
            Console.Error.WriteLine($"school server: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Returns the code it was given, so a caller can print and leave in one statement. Help asked
    /// for goes to standard output with 0; a wrong call goes to standard error with 2, its reason
    /// first.
    /// </summary>
    private static int Usage(TextWriter w, int code, string? error = null)
    {
        if (error is not null) w.WriteLine($"school server: {error}");
        w.WriteLine("usage: Nestling.Server [--urls URLS] | add-user LOGINID [NAME] | add-teacher LOGINID NAME | import FILE.csv");
        w.WriteLine("       | disable-user LOGINID | enable-user LOGINID | reset-password LOGINID | list-users | remove-user LOGINID | backup FILE");
        w.WriteLine("       any command takes --School:DataFile FILE (default: school.db in the user's data folder),");
        w.WriteLine("       or --School:Store postgres with --School:ConnectionString CS or NESTLING_DB=CS in the environment");
        return code;
    }

    private static async Task<int> Serve(string[] args)
    {
        // The callback runs after the settings are bound and before they are validated, so what it
        // changes is checked too. Leaving this method disposes the server.
        await using var server = SchoolServer.Create(args, o => o.ConnectionFromEnvironment());
        // Started here and not left to RunAsync, because Addresses stays empty until StartAsync
        // has run. RunAsync calls StartAsync again, which returns at once, and then waits for
        // shutdown.
        await server.StartAsync();
        Console.WriteLine($"school server: listening on {string.Join(", ", server.Addresses)}; data in {SchoolStores.Describe(server.Store, server.Options)}");
        if (!SchoolServer.IsLoopbackOnly(server.Addresses))
            Console.WriteLine("school server: reachable from other machines on the network");
        await server.RunAsync();
        return 0;
    }

    /// <summary>Settings for the account commands: the same sources as the server (settings file, environment, command line).</summary>
    private static (SchoolServerOptions Options, string[] Positional) Settings(string[] args)
    {
        var rest = new List<string>();
        var switches = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A word starting with "--" takes the next word as its value, and ++i steps over that
            // value. From "kim --School:DataFile x.db Kim" come one switch pair and the positional
            // words "kim" and "Kim". A "--" word in last place has no value and stays positional.
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) { switches.Add(args[i]); switches.Add(args[++i]); }
            else rest.Add(args[i]);
        }
        // Later sources override earlier ones: the command line beats ASPNETCORE_ variables, which
        // beat the file. The file is looked for in the program's own folder, so the current
        // directory does not matter.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddCommandLine(switches.ToArray())
            .Build();
        var options = new SchoolServerOptions();
        config.GetSection("School").Bind(options);
        // Kept between Bind and Validate, the same order as in SchoolServer.Create, so the options
        // are validated in their final state.
        options.ConnectionFromEnvironment();
        if (options.Validate() is { } fault) throw new ArgumentException($"school server settings: {fault}");
        return (options, rest.ToArray());
    }

    private static ISchoolStore OpenStore(SchoolServerOptions options) => SchoolStores.Open(options);

    /// <summary>
    /// A teacher's minimum is fixed in code, while the pupils' follows the settings. Import passes
    /// the pupils' figure itself and does not come through here.
    /// </summary>
    private static int MinimumFor(AccountRole role, SchoolServerOptions options)
        => role == AccountRole.Teacher ? SchoolServerOptions.TeacherPasswordMinimum : options.PupilPasswordMinimum;

    private static int AddUser(string[] args, AccountRole role)
    {
        var (options, rest) = Settings(args);
        bool teacher = role == AccountRole.Teacher;
        // A teacher needs exactly two words, a pupil one or two. A name with a space must be
        // quoted, or it counts as several words and is refused.
        if (teacher ? rest.Length != 2 : rest.Length is < 1 or > 2)
            return Usage(Console.Error, 2, teacher ? "add-teacher needs a login id and a name" : "add-user needs a login id and, if wanted, a name");
        // Asked before the store is opened, so differing passwords or ended input leave the
        // database untouched. PasswordPrompt sets fault whenever it returns null, which is what
        // fault! relies on.
        var password = PasswordPrompt.ReadFromConsole(rest[0], out var fault);
        if (password is null) return Fail(fault!);
        var store = OpenStore(options);
        AccountImport.Add(store, rest[0], password, rest.Length > 1 ? rest[1] : "", options.HashIterations, MinimumFor(role, options), role);
        Console.WriteLine($"added {(teacher ? "teacher" : "pupil")} {rest[0]}");
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"school server: {message}");
        return 1;
    }

    private static int ResetPassword(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "reset-password needs one login id");
        var store = OpenStore(options);
        // Looked up before the password is asked for, so an unknown id fails with nothing typed;
        // the account's role also decides the minimum length below.
        if (store.FindAccount(rest[0]) is not { } account) return Fail($"no account '{rest[0]}'");
        if (account.IsGuest) return Fail("the guest's password is set in the settings (School:GuestPassword)");
        var password = PasswordPrompt.ReadFromConsole(account.LoginId, out var fault);
        if (password is null) return Fail(fault!);
        int min = MinimumFor(account.Role, options);
        // Checked before hashing, since the hash no longer tells the length. A password of exactly
        // min characters passes.
        if (password.Length < min) return Fail($"a password needs at least {min} characters");
        store.SetPassword(account.UserNo, PasswordHasher.Hash(password, options.HashIterations));
        Console.WriteLine($"new password for {account.LoginId}; its logins in progress have ended");
        return 0;
    }

    private static int ListUsers(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 0) return Usage(Console.Error, 2, "list-users takes no arguments");
        var store = OpenStore(options);
        var classes = new Dictionary<long, string>();
        // Remembers each name by class id, so accounts of the same class cost one store lookup. A
        // class that is not found shows as its number, such as "#7", and that is remembered too.
        string ClassName(long id) => classes.TryGetValue(id, out var n) ? n : classes[id] = store.FindClass(id)?.Name ?? $"#{id}";
        Console.WriteLine("no\tlogin id\tname\trole\tclass\tstate");
        foreach (var a in store.ListAccounts())
        {
            // The guest test comes first, so a guest account is listed as "guest" whatever its
            // other flags say.
            string role = a.IsGuest ? "guest" : a.IsTeacher ? "teacher" : "pupil";
            string cls = a.ClassId is long c ? ClassName(c) : "-";
            Console.WriteLine($"{a.UserNo}\t{a.LoginId}\t{a.Name}\t{role}\t{cls}\t{(a.Disabled ? "disabled" : "active")}");
        }
        return 0;
    }

    private static int RemoveUser(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "remove-user needs one login id");
        var store = OpenStore(options);
        if (store.FindAccount(rest[0]) is not { } account) return Fail($"no account '{rest[0]}'");
        if (account.IsGuest) return Fail("the guest account stays; School:GuestEnabled switches it off");
        // The store removes by user number, hence the lookup by login id above.
        store.RemoveAccount(account.UserNo);
        Console.WriteLine($"removed {account.LoginId} with its progress and attempts");
        return 0;
    }

    private static int Backup(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "backup needs the file to write");
        if (File.Exists(rest[0])) return Fail($"'{rest[0]}' exists already; a backup goes to a new file");
        if (options.ResolvedStore != "sqlite") return Fail("backup copies a SQLite file; a PostgreSQL database is backed up with pg_dump");
        // Tested before the store object is built, so a mistyped data file path ends in a message
        // naming the path that was tried.
        if (!File.Exists(options.ResolvedDataFile)) return Fail($"there is no database at '{options.ResolvedDataFile}'");
        // Built directly and not through OpenStore, because Backup is called on the SQLite class;
        // the ResolvedStore check above has already turned other stores away.
        new SqliteSchoolStore(options.ResolvedDataFile, options.SetAsideBrokenDataFile).Backup(rest[0]);
        Console.WriteLine($"backed up {options.ResolvedDataFile} to {rest[0]}");
        return 0;
    }

    private static int Import(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "import needs one CSV file");
        var store = OpenStore(options);
        // A file that cannot be read throws here and reaches Main's catch, giving exit code 1.
        var outcome = AccountImport.ImportCsv(store, File.ReadAllBytes(rest[0]), options.HashIterations, options.PupilPasswordMinimum);
        foreach (var f in outcome.Faults) Console.Error.WriteLine($"{rest[0]}: {f}");
        Console.WriteLine($"added {outcome.Added} accounts, skipped {outcome.Faults.Count} lines");
        // Any fault makes the exit code 1, even when other accounts were added: 30 added with 2
        // faults still returns 1, so a script can notice the skipped lines.
        return outcome.Faults.Count == 0 ? 0 : 1;
    }

    private static int SetDisabled(string[] args, bool disabled)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "needs one login id");
        var store = OpenStore(options);
        // The store answers false when no account has this id, so no separate lookup is needed.
        if (!store.SetDisabled(rest[0], disabled)) { Console.Error.WriteLine($"school server: no account '{rest[0]}'"); return 1; }
        Console.WriteLine($"{rest[0]} {(disabled ? "may no longer log in" : "may log in again")}");
        return 0;
    }
}
