namespace Nestling.Server.Tests.Store;

/// <summary>The store suite on the test PostgreSQL server, each test in a schema of its own.</summary>
[NeedsPostgres]
public sealed class PostgresSchoolStoreTests : SchoolStoreTests
{
    private readonly string _schema;
    private readonly string _connection;

    public PostgresSchoolStoreTests() => _connection = TestPostgres.NewSchema(out _schema);

    protected override ISchoolStore NewStore() => new PostgresSchoolStore(_connection);

    protected override int SchemaVersionOf(ISchoolStore store) => ((PostgresSchoolStore)store).SchemaVersion;

    protected override int LastStep => PostgresSchema.Steps[^1].Version;

    protected override object? Sql(string sql) => TestPostgres.Scalar(_connection, sql);

    public override void Dispose()
    {
        base.Dispose();
        TestPostgres.DropSchema(_schema);
    }
}
