using Npgsql;

namespace Nestling.Server.Tests;

/// <summary>
/// The PostgreSQL server the tests use: a connection string in NESTLING_TEST_POSTGRES (CI starts a
/// throwaway cluster and sets it; locally `.ci/postgres-start` does the same). Each user of it gets
/// a schema of its own, dropped afterwards, so tests never see each other's rows.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "NESTLING_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    private static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the PostgreSQL tests are skipped here, or null when they run. On CI they always run (and fail without a server).</summary>
    public static string? SkipReason => ConnectionString is null && !OnCi
        ? $"no PostgreSQL server for the tests: {Variable} is not set (run `source .ci/postgres-start` to start a throwaway one); CI never skips these"
        : null;

    private static string Server => ConnectionString
        ?? throw new InvalidOperationException($"CI=true but {Variable} is not set: .ci/run starts a PostgreSQL cluster and sets it");

    /// <summary>A new empty schema; the connection string that works in it.</summary>
    public static string NewSchema(out string schema)
    {
        schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(Server))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(Server) { SearchPath = schema }.ConnectionString;
    }

    public static void DropSchema(string schema)
    {
        using var c = new NpgsqlConnection(Server);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        cmd.ExecuteNonQuery();
    }

    public static object? Scalar(string connectionString, string sql)
    {
        using var c = new NpgsqlConnection(connectionString);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        return cmd.ExecuteScalar();
    }
}
