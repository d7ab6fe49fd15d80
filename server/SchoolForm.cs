/*
 * Wraps a posted form so that the API methods get checked values or a FormFault, which
 * SchoolServer's Guard answers with status 400. ReadAsync comes first and admits only forms with
 * the right game number; Int and Long build on Text.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Nestling.School;

namespace Nestling.Server;

/// <summary>Reads the fields of a request's form; a missing or malformed one is a <see cref="FormFault"/>.</summary>
public sealed class SchoolForm(IFormCollection form)
{
    public const int GameNo = GameApi.GameNo;

    public static async Task<SchoolForm> ReadAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) throw new FormFault("the request must be a form (application/x-www-form-urlencoded)");
        var form = await request.ReadFormAsync(request.HttpContext.RequestAborted);
        var f = new SchoolForm(form);
        // The full int range lets any number parse, so a wrong one gets this message and not a
        // range fault.
        if (f.Int(GameApi.Fields.GameNo, int.MinValue, int.MaxValue) != GameNo) throw new FormFault($"gameNo must be {GameNo}");
        return f;
    }

    public string Text(string name)
    {
        // A repeated field is refused like a missing one; an empty one passes as "".
        if (!form.TryGetValue(name, out var v) || v.Count != 1) throw new FormFault($"the form needs one field '{name}'");
        return v[0] ?? "";
    }

    public int Int(string name, int min, int max)
    {
        var text = Text(name);
        // "-3" parses; " 3", "3.0" and the overflowing "2147483648" do not.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new FormFault($"the field '{name}' must be a whole number");
        if (n < min || n > max) throw new FormFault($"the field '{name}' must lie in {min} to {max}, got {n}");
        return n;
    }

    /// <summary>A field the game may leave out: null when absent, else as <see cref="Int"/>.</summary>
    public int? OptionalInt(string name, int min, int max)
        => form.ContainsKey(name) ? Int(name, min, max) : null;

    public long Long(string name)
    {
        var text = Text(name);
        // NumberStyles.None admits digits only, so the result is never negative.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) throw new FormFault($"the field '{name}' must be a user number");
        return n;
    }
}
