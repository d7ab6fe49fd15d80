using Npgsql;

namespace Nestling.Server;

/// <summary>Opens the store the settings name.</summary>
public static class SchoolStores
{
    public static ISchoolStore Open(SchoolServerOptions options)
        => options.ResolvedStore switch
        {
            "postgres" => new PostgresSchoolStore(ToNpgsql(options.ResolvedConnectionString)),
            "sqlite" => new SqliteSchoolStore(options.ResolvedDataFile, options.SetAsideBrokenDataFile),
            var other => throw new ArgumentException($"Store must be 'sqlite' or 'postgres', got '{other}'"),
        };

    /// <summary>Where the data is, for the log: the file, or the database and its server (never a password).</summary>
    public static string Describe(ISchoolStore store, SchoolServerOptions options)
        => store is PostgresSchoolStore pg ? pg.Where : options.ResolvedDataFile;

    /// <summary>
    /// An Npgsql connection string as it is, or a "postgres://user:password@host:port/database?key=value"
    /// address turned into one.
    /// </summary>
    public static string ToNpgsql(string connection)
    {
        if (!connection.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) && !connection.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return connection;
        if (!Uri.TryCreate(connection, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new ArgumentException("the database address is not a valid postgres:// address");
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host.Trim('[', ']') };
        if (uri.Port > 0) b.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) b.Database = database;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            try { b[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : ""; }
            catch (ArgumentException) { throw new ArgumentException($"the database address has an unknown option '{Uri.UnescapeDataString(kv[0])}'"); }
        }
        return b.ConnectionString;
    }
}
