namespace Nestling.Server;

/// <summary>
/// One change of a store's tables, applied once and recorded in its "schema_migrations" table. Steps are
/// never edited once shipped: a later change is a new step with the next version. <see cref="Code"/>,
/// when given, runs after <see cref="Sql"/> in the same transaction, for what SQL alone cannot say
/// (a column added only where it is missing).
/// </summary>
public sealed record SchemaStep(int Version, string Name, string Sql, Action<System.Data.Common.DbConnection, System.Data.Common.DbTransaction?>? Code = null);

/// <summary>The database was written by a newer server than this one: running on it could lose what it keeps.</summary>
public sealed class SchemaTooNewException(int found, int known)
    : Exception($"the database is at schema version {found}, this server knows versions up to {known}: update the server")
{
    public int Found { get; } = found;
    public int Known { get; } = known;
}
