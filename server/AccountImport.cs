using System.Text;

namespace Nestling.Server;

/// <summary>Adds pupils' accounts, one at a time or from a CSV file of "loginId,password,name" lines.</summary>
public static class AccountImport
{
    public sealed record Outcome(int Added, IReadOnlyList<string> Faults);

    public static void Add(ISchoolStore store, string loginId, string password, string name, int iterations)
    {
        loginId = loginId.Trim();
        if (loginId.Length is 0 or > 64) throw new ArgumentException("a login id needs 1 to 64 characters");
        if (password.Length < 4) throw new ArgumentException("a password needs at least 4 characters");
        store.AddAccount(loginId, string.IsNullOrWhiteSpace(name) ? loginId : name.Trim(), PasswordHasher.Hash(password, iterations));
    }

    /// <summary>
    /// Imports every good line; a bad line (wrong number of fields, a taken id, a short password) is
    /// reported with its line number and skipped. A first line "loginId,..." is a header.
    /// </summary>
    public static Outcome ImportCsv(ISchoolStore store, TextReader reader, int iterations)
    {
        int added = 0, lineNo = 0;
        var faults = new List<string>();
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            if (line.Trim().Length == 0) continue;
            List<string> fields;
            try { fields = SplitCsv(line); }
            catch (FormatException e) { faults.Add($"line {lineNo}: {e.Message}"); continue; }
            if (lineNo == 1 && fields[0].Trim().Equals("loginId", StringComparison.OrdinalIgnoreCase)) continue;
            if (fields.Count is < 2 or > 3) { faults.Add($"line {lineNo}: expected loginId,password[,name], found {fields.Count} fields"); continue; }
            try
            {
                Add(store, fields[0], fields[1], fields.Count > 2 ? fields[2] : "", iterations);
                added++;
            }
            catch (Exception e) when (e is ArgumentException or DuplicateAccountException)
            {
                faults.Add($"line {lineNo}: {e.Message}");
            }
        }
        return new Outcome(added, faults);
    }

    /// <summary>One CSV line: fields split by commas, a quoted field may hold commas and doubled quotes.</summary>
    internal static List<string> SplitCsv(string line)
    {
        var fields = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else sb.Append(c);
            }
            else if (c == '"' && sb.Length == 0) quoted = true;
            else if (c == ',') { fields.Add(sb.ToString()); sb.Clear(); }
            else sb.Append(c);
        }
        if (quoted) throw new FormatException("a quoted field is not closed");
        fields.Add(sb.ToString());
        return fields;
    }
}
