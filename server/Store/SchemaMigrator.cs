using System.Data.Common;

namespace Nestling.Server;

/// <summary>Brings a database up to the last of its steps. The caller holds the database's lock for it, in its transaction (<paramref name="tx"/>, or one begun in SQL).</summary>
internal static class SchemaMigrator
{
    /// <summary>Applies the steps not yet recorded, in order; returns the version the database is then at.</summary>
    public static int Apply(DbConnection c, DbTransaction? tx, IReadOnlyList<SchemaStep> steps, string createTable, Func<object> now)
    {
        Run(c, tx, createTable);
        int at = Convert.ToInt32(Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations"), System.Globalization.CultureInfo.InvariantCulture);
        int known = steps.Count == 0 ? 0 : steps[^1].Version;
        if (at > known) throw new SchemaTooNewException(at, known);
        foreach (var step in steps.Where(s => s.Version > at).OrderBy(s => s.Version))
        {
            Run(c, tx, step.Sql);
            step.Code?.Invoke(c, tx);
            using var record = c.CreateCommand();
            record.Transaction = tx;
            record.CommandText = "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@v, @n, @t)";
            Add(record, "@v", step.Version);
            Add(record, "@n", step.Name);
            Add(record, "@t", now());
            record.ExecuteNonQuery();
            at = step.Version;
        }
        return at;
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    private static void Run(DbConnection c, DbTransaction? tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection c, DbTransaction? tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
