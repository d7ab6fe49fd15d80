namespace Nestling.Server;

/// <summary>The stand-in school server's settings (section "School" of its configuration).</summary>
public sealed class SchoolServerOptions
{
    /// <summary>Which database keeps the data: "sqlite" (one file, the default) or "postgres" (one database for several instances).</summary>
    public string Store { get; set; } = "";

    /// <summary>
    /// The PostgreSQL database as an Npgsql connection string ("Host=…;Database=…;Username=…") or a
    /// "postgres://user@host:port/database" address. The server's command line fills it from the
    /// environment variable NESTLING_DB when it is empty. A connection string with no <see cref="Store"/>
    /// means "postgres".
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>The SQLite file; empty: "school.db" in the user's data folder.</summary>
    public string DataFile { get; set; } = "";

    /// <summary>
    /// A damaged data file is moved aside ("FILE.broken-DATE") and a new one made, instead of stopping
    /// the server with the reason. Only when asked: the broken file may hold a school's only copy.
    /// </summary>
    public bool SetAsideBrokenDataFile { get; set; }

    /// <summary>Where to listen; empty: http://127.0.0.1:5080. Port 0 takes a free port.</summary>
    public string Urls { get; set; } = "";

    public string GuestLoginId { get; set; } = "guest";
    public string GuestPassword { get; set; } = "guest";
    public string GuestName { get; set; } = "손님";

    /// <summary>
    /// The day's shutdown window as "HH:mm" local times, handed to the game with the user information;
    /// the game closes inside it. A start later than the end runs across midnight. Both empty: none.
    /// </summary>
    public string? ShutDownStart { get; set; }
    public string? ShutDownEnd { get; set; }

    /// <summary>How long a login key stays valid after its last use.</summary>
    public double KeyLifetimeMinutes { get; set; } = 480;

    /// <summary>
    /// Failed logins one address may make per window; past them every login from it is refused with 429
    /// until the window passes. Good logins do not count: a class behind one school address gets in.
    /// </summary>
    public int LoginAttemptsPerMinute { get; set; } = 100;

    /// <summary>Failed logins one account may take per window (from any address) before it is refused with 429 until the window passes.</summary>
    public int LoginFailuresPerAccount { get; set; } = 10;

    /// <summary>The rate limit's window, in seconds.</summary>
    public double LoginWindowSeconds { get; set; } = 60;

    /// <summary>
    /// Addresses or networks ("10.0.0.5", "10.0.0.0/24"; several split by ';' or ',') of the reverse proxies
    /// in front: from them the client's address is taken from X-Forwarded-For (for the login limit and the
    /// log). Empty: the connection's own address, and forwarded headers are ignored.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>The proxies of <see cref="TrustedProxies"/> as networks (one address: a network of one).</summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxyList()
    {
        var list = new List<System.Net.IPNetwork>();
        foreach (var item in (TrustedProxies ?? "").Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (System.Net.IPNetwork.TryParse(item, out var network)) list.Add(network);
            else if (System.Net.IPAddress.TryParse(item, out var ip)) list.Add(new System.Net.IPNetwork(ip, ip.GetAddressBytes().Length * 8));
            else throw new ArgumentException($"TrustedProxies: '{item}' is neither an address nor a network");
        }
        return list;
    }

    /// <summary>PBKDF2 rounds for new password hashes.</summary>
    public int HashIterations { get; set; } = PasswordHasher.DefaultIterations;

    /// <summary>The largest request body accepted.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Rows of the ranking.</summary>
    public int RankingSize { get; set; } = 20;

    /// <summary>Whether the guest account may play; off, its login is refused.</summary>
    public bool GuestEnabled { get; set; } = true;

    /// <summary>The shortest password a pupil's account may have (teachers': <see cref="TeacherPasswordMinimum"/>).</summary>
    public int PupilPasswordMinimum { get; set; } = 6;

    public const int TeacherPasswordMinimum = 8;

    /// <summary>How long a teacher stays signed in without using the page (renewed by each use).</summary>
    public double TeacherSessionMinutes { get; set; } = 60;

    /// <summary>
    /// A folder for the keys that seal the teacher's sign-in cookie, shared by servers on one database (a
    /// district behind a proxy); empty: keys in memory, for one server.
    /// </summary>
    public string TeacherKeysFolder { get; set; } = "";

    /// <summary>The folder of the levels' pictures ("Level01_01.png" and so on) the teacher's page draws paths over; empty: none.</summary>
    public string LevelPictures { get; set; } = "";

    public static string DefaultDataFile()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Nestling", "school.db");

    public const string DatabaseVariable = "NESTLING_DB";
    public const string KeyRingVariable = "NESTLING_KEY_SECRET";

    /// <summary>
    /// On PostgreSQL, the secret that seals the teacher page's keys kept in the database (the same on every
    /// instance; 16 characters or more). The server's command line fills it from NESTLING_KEY_SECRET.
    /// </summary>
    public string KeyRingSecret { get; set; } = "";

    public string ResolvedConnectionString => ConnectionString?.Trim() ?? "";

    /// <summary>Takes the connection string from NESTLING_DB, and the key ring's secret from NESTLING_KEY_SECRET, when the settings give none.</summary>
    public void ConnectionFromEnvironment()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString) && Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } fromEnvironment)
            ConnectionString = fromEnvironment;
        if (string.IsNullOrWhiteSpace(KeyRingSecret) && Environment.GetEnvironmentVariable(KeyRingVariable) is { Length: > 0 } secret)
            KeyRingSecret = secret;
    }

    /// <summary>"sqlite" or "postgres" (or the unknown name as given, which <see cref="Validate"/> refuses).</summary>
    public string ResolvedStore
        => !string.IsNullOrWhiteSpace(Store) ? Store.Trim().ToLowerInvariant() : ResolvedConnectionString.Length > 0 ? "postgres" : "sqlite";

    public string ResolvedDataFile => string.IsNullOrWhiteSpace(DataFile) ? DefaultDataFile() : DataFile;

    /// <summary>Checks the settings; the first fault found, or null.</summary>
    public string? Validate()
    {
        if (ResolvedStore is not ("sqlite" or "postgres")) return $"Store must be 'sqlite' or 'postgres', got '{Store}'";
        if (ResolvedStore == "postgres" && ResolvedConnectionString.Length == 0)
            return $"the postgres store needs a connection string: School:ConnectionString, or the environment variable {DatabaseVariable} for the server's command line";
        if (ResolvedStore == "postgres" && (KeyRingSecret?.Length ?? 0) < 16)
            return $"the postgres store needs a secret of 16 characters or more that seals the keys the instances share: School:KeyRingSecret, or the environment variable {KeyRingVariable}";
        if (string.IsNullOrWhiteSpace(GuestLoginId) || string.IsNullOrEmpty(GuestPassword)) return "the guest account needs a login id and a password";
        bool hasStart = !string.IsNullOrWhiteSpace(ShutDownStart), hasEnd = !string.IsNullOrWhiteSpace(ShutDownEnd);
        if (hasStart != hasEnd) return "the shutdown window needs both ShutDownStart and ShutDownEnd, or neither";
        if (hasStart && (!IsTime(ShutDownStart!) || !IsTime(ShutDownEnd!))) return $"the shutdown window times must be HH:mm, got '{ShutDownStart}' and '{ShutDownEnd}'";
        if (KeyLifetimeMinutes <= 0) return "KeyLifetimeMinutes must be above 0";
        if (LoginAttemptsPerMinute < 1 || LoginFailuresPerAccount < 1 || LoginWindowSeconds <= 0) return "the login rate limit must allow at least one try per window";
        try { TrustedProxyList(); }
        catch (ArgumentException e) { return e.Message; }
        if (HashIterations < 1000) return "HashIterations must be at least 1000";
        if (MaxBodyBytes < 1024) return "MaxBodyBytes must be at least 1024";
        if (PupilPasswordMinimum < 1) return "PupilPasswordMinimum must be at least 1";
        if (TeacherSessionMinutes <= 0) return "TeacherSessionMinutes must be above 0";
        return null;
    }

    internal static bool IsTime(string s)
        => DateTime.TryParseExact(s, "HH:mm", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);
}
