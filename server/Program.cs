using Microsoft.Extensions.Configuration;

namespace Nestling.Server;

/// <summary>
/// The school server's command line:
/// <code>
///   (no command) [--urls URLS] [--School:DataFile FILE]   serve (loopback, port 5080, unless --urls says otherwise)
///   add-user LOGINID [NAME]                              add an account; the password is read from the input
///   import FILE.csv                                      add the accounts of a CSV file (loginId,password,name)
///   disable-user LOGINID | enable-user LOGINID           bar an account from logging in, or admit it again
/// </code>
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string? command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : null;
        try
        {
            return command switch
            {
                null => await Serve(args),
                "add-user" => AddUser(args[1..]),
                "import" => Import(args[1..]),
                "disable-user" => SetDisabled(args[1..], true),
                "enable-user" => SetDisabled(args[1..], false),
                "help" => Usage(Console.Out, 0),
                _ => Usage(Console.Error, 2, $"unknown command '{command}'"),
            };
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or DuplicateAccountException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"school server: {e.Message}");
            return 1;
        }
    }

    private static int Usage(TextWriter w, int code, string? error = null)
    {
        if (error is not null) w.WriteLine($"school server: {error}");
        w.WriteLine("usage: Nestling.Server [--urls URLS] | add-user LOGINID [NAME] | import FILE.csv | disable-user LOGINID | enable-user LOGINID");
        w.WriteLine("       any command takes --School:DataFile FILE (default: school.db in the user's data folder)");
        return code;
    }

    private static async Task<int> Serve(string[] args)
    {
        await using var server = SchoolServer.Create(args);
        await server.StartAsync();
        Console.WriteLine($"school server: listening on {string.Join(", ", server.Addresses)}; data in {server.Options.ResolvedDataFile}");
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
            if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) { switches.Add(args[i]); switches.Add(args[++i]); }
            else rest.Add(args[i]);
        }
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddCommandLine(switches.ToArray())
            .Build();
        var options = new SchoolServerOptions();
        config.GetSection("School").Bind(options);
        return (options, rest.ToArray());
    }

    private static int AddUser(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length is < 1 or > 2) return Usage(Console.Error, 2, "add-user needs a login id and, if wanted, a name");
        if (!Console.IsInputRedirected) Console.Error.Write($"password for {rest[0]}: ");
        var password = Console.ReadLine() ?? "";
        var store = new SqliteSchoolStore(options.ResolvedDataFile, options.SetAsideBrokenDataFile);
        AccountImport.Add(store, rest[0], password, rest.Length > 1 ? rest[1] : "", options.HashIterations);
        Console.WriteLine($"added {rest[0]}");
        return 0;
    }

    private static int Import(string[] args)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "import needs one CSV file");
        var store = new SqliteSchoolStore(options.ResolvedDataFile, options.SetAsideBrokenDataFile);
        using var reader = new StreamReader(rest[0], System.Text.Encoding.UTF8);
        var outcome = AccountImport.ImportCsv(store, reader, options.HashIterations);
        foreach (var f in outcome.Faults) Console.Error.WriteLine($"{rest[0]}: {f}");
        Console.WriteLine($"added {outcome.Added} accounts, skipped {outcome.Faults.Count} lines");
        return outcome.Faults.Count == 0 ? 0 : 1;
    }

    private static int SetDisabled(string[] args, bool disabled)
    {
        var (options, rest) = Settings(args);
        if (rest.Length != 1) return Usage(Console.Error, 2, "needs one login id");
        var store = new SqliteSchoolStore(options.ResolvedDataFile, options.SetAsideBrokenDataFile);
        if (!store.SetDisabled(rest[0], disabled)) { Console.Error.WriteLine($"school server: no account '{rest[0]}'"); return 1; }
        Console.WriteLine($"{rest[0]} {(disabled ? "may no longer log in" : "may log in again")}");
        return 0;
    }
}
