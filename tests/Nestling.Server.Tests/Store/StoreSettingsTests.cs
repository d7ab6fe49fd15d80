namespace Nestling.Server.Tests;

public sealed class StoreSettingsTests
{
    private const string Secret = "a district secret, long enough";

    [Theory]
    [InlineData("", "", "", "sqlite", null)]
    [InlineData("SQLite", "", "", "sqlite", null)]
    [InlineData("", "Host=db;Database=school", Secret, "postgres", null)]     // a connection string alone means postgres
    [InlineData("postgres", "Host=db", Secret, "postgres", null)]
    [InlineData("sqlite", "Host=db", "", "sqlite", null)]                     // the store named wins
    [InlineData("postgres", "", Secret, "postgres", "needs a connection string")]
    [InlineData("postgres", "Host=db", "", "postgres", "KeyRingSecret")]
    [InlineData("postgres", "Host=db", "too short", "postgres", "KeyRingSecret")]
    [InlineData("mysql", "", "", "mysql", "Store must be 'sqlite' or 'postgres'")]
    public void The_store_comes_from_the_settings(string store, string connection, string secret, string chosen, string? fault)
    {
        var o = new SchoolServerOptions { Store = store, ConnectionString = connection, KeyRingSecret = secret };
        Assert.Equal(chosen, o.ResolvedStore);
        if (fault is null) Assert.Null(o.Validate());
        else Assert.Contains(fault, o.Validate());
    }

    [Theory]
    [InlineData("Host=db;Database=school", "Host=db;Database=school")]
    [InlineData("postgres://nestling:p%40ss@db.example:6432/district?SSL Mode=Require",
                "Host=db.example;Port=6432;Username=nestling;Password=p@ss;Database=district;SSL Mode=Require")]
    [InlineData("postgresql://db/school", "Host=db;Database=school")]
    public void A_postgres_address_becomes_a_connection_string(string given, string expected)
        => Assert.Equal(new Npgsql.NpgsqlConnectionStringBuilder(expected), new Npgsql.NpgsqlConnectionStringBuilder(SchoolStores.ToNpgsql(given)), new ConnectionStringsEqual());

    [Theory]
    [InlineData("postgres://")]
    [InlineData("postgres://db/school?NoSuchOption=1")]
    public void A_bad_postgres_address_is_refused_with_what_is_wrong(string given)
        => Assert.Contains("database address", Assert.Throws<ArgumentException>(() => SchoolStores.ToNpgsql(given)).Message);

    [Fact]
    public void An_unreachable_database_fails_the_start_with_its_address_and_no_password()
    {
        var e = Assert.ThrowsAny<Npgsql.NpgsqlException>(() => new PostgresSchoolStore("Host=127.0.0.1;Port=1;Username=u;Password=secret-pw;Timeout=2"));
        Assert.DoesNotContain("secret-pw", e.ToString());
    }

    private sealed class ConnectionStringsEqual : IEqualityComparer<Npgsql.NpgsqlConnectionStringBuilder>
    {
        public bool Equals(Npgsql.NpgsqlConnectionStringBuilder? x, Npgsql.NpgsqlConnectionStringBuilder? y)
            => x!.Count == y!.Count && x.Keys.Cast<string>().All(k => y.TryGetValue(k, out var v) && Equals(v?.ToString(), x[k]?.ToString()));
        public int GetHashCode(Npgsql.NpgsqlConnectionStringBuilder obj) => 0;
    }
}
