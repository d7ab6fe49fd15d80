using System.Text;

namespace Nestling.Server;

/// <summary>Adds accounts, one at a time or from a CSV file of "loginId,password,name" lines.</summary>
public static class AccountImport
{
    public sealed record Outcome(int Added, IReadOnlyList<string> Faults);

    /// <summary>The header lines a file may start with: ours, and the Korean one spreadsheets are given.</summary>
    private static readonly string[] HeaderFirstFields = ["loginId", "아이디"];

    /// <summary>Checks an account's fields; the fault, or null. A login id has 1 to 64 characters, a password at least <paramref name="minPassword"/>.</summary>
    public static string? Fault(string loginId, string password, int minPassword)
    {
        if (loginId.Length is 0 or > 64) return "a login id needs 1 to 64 characters";
        if (loginId.Any(char.IsControl)) return "a login id cannot hold control characters";
        if (password.Length < minPassword) return $"a password needs at least {minPassword} characters";
        return null;
    }

    /// <summary>Adds one account; throws <see cref="ArgumentException"/> for a bad field and <see cref="DuplicateAccountException"/> for a taken id.</summary>
    public static long Add(ISchoolStore store, string loginId, string password, string name, int iterations,
        int minPassword = 6, AccountRole role = AccountRole.Pupil, long? classId = null)
    {
        loginId = loginId.Trim();
        if (Fault(loginId, password, minPassword) is { } fault) throw new ArgumentException(fault);
        return store.AddAccount(new NewAccount(loginId, NameOr(name, loginId), PasswordHasher.Hash(password, iterations), role, classId));
    }

    private static string NameOr(string name, string loginId) => string.IsNullOrWhiteSpace(name) ? loginId : name.Trim();

    /// <summary>Imports a file's bytes, whatever encoding a spreadsheet program saved them in (see <see cref="CsvText.Decode"/>).</summary>
    public static Outcome ImportCsv(ISchoolStore store, byte[] bytes, int iterations, int minPassword = 6, long? classId = null)
        => ImportCsv(store, new StringReader(CsvText.Decode(bytes)), iterations, minPassword, classId);

    /// <summary>
    /// Imports every good line; a bad line (wrong number of fields, a taken id or one given twice, a short
    /// password) is reported with its line number and skipped. A first line "loginId,..." or
    /// "아이디,..." is a header. Taken ids are found first, in one look; only the rest are hashed, on
    /// every core, and added in one transaction.
    /// </summary>
    public static Outcome ImportCsv(ISchoolStore store, TextReader reader, int iterations, int minPassword = 6, long? classId = null)
    {
        var faults = new List<(int Line, string Text)>();
        var wanted = new List<(int Line, string Id, string Password, string Name)>();
        var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        int lineNo = 0;
        bool first = true;
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            if (line.Trim().Length == 0) continue;
            List<string> fields;
            try { fields = SplitCsv(line); }
            catch (FormatException e) { faults.Add((lineNo, e.Message)); first = false; continue; }
            bool header = first && HeaderFirstFields.Contains(fields[0].Trim().TrimStart('\uFEFF'), StringComparer.OrdinalIgnoreCase);
            first = false;
            if (header) continue;
            if (fields.Count is < 2 or > 3) { faults.Add((lineNo, $"expected loginId,password[,name], found {fields.Count} fields")); continue; }
            string id = fields[0].Trim(), password = fields[1];
            if (Fault(id, password, minPassword) is { } fault) { faults.Add((lineNo, fault)); continue; }
            if (seen.TryGetValue(id, out int earlier)) { faults.Add((lineNo, $"the login id '{id}' is given on line {earlier} already")); continue; }
            seen[id] = lineNo;
            wanted.Add((lineNo, id, password, fields.Count > 2 ? fields[2] : ""));
        }

        var taken = store.TakenLoginIds(wanted.Select(w => w.Id).ToList());
        foreach (var w in wanted.Where(w => taken.Contains(w.Id))) faults.Add((w.Line, new DuplicateAccountException(w.Id).Message));
        var fresh = wanted.Where(w => !taken.Contains(w.Id)).ToList();
        var accounts = new NewAccount[fresh.Count];
        Parallel.For(0, fresh.Count, i =>
            accounts[i] = new NewAccount(fresh[i].Id, NameOr(fresh[i].Name, fresh[i].Id), PasswordHasher.Hash(fresh[i].Password, iterations), AccountRole.Pupil, classId));

        int added;
        try
        {
            store.AddAccounts(accounts);
            added = accounts.Length;
        }
        catch (DuplicateAccountException)
        {
            // someone took an id between the look and the add: one at a time, naming the ones lost
            added = 0;
            for (int i = 0; i < accounts.Length; i++)
            {
                try { store.AddAccount(accounts[i]); added++; }
                catch (DuplicateAccountException e) { faults.Add((fresh[i].Line, e.Message)); }
            }
        }
        return new Outcome(added, faults.OrderBy(f => f.Line).Select(f => $"line {f.Line}: {f.Text}").ToList());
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
