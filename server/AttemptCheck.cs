/*
 * Turns the JSON text of a reported attempt into an AttemptReport whose fields have passed the
 * checks here, or throws FormFault with the reason. Parse weighs the text, reads it and hands the
 * result to Check, which goes through the fields in order and stops at the first bad one, so a
 * caller learns of one fault at a time. Values are refused, not corrected, and nothing is kept
 * between calls.
 */
using System.Text;
using System.Text.Json;
using Nestling.School;

namespace Nestling.Server;

/// <summary>Reads a reported attempt and refuses one out of shape, naming the field: what the page draws must be sound.</summary>
public static class AttemptCheck
{
    private const int MaxText = 64;

    public static AttemptReport Parse(string json)
    {
        // Counted in UTF-8 bytes, not characters: a Hangul syllable is one character but three
        // bytes. Testing before the read keeps an oversized text away from the parser.
        if (Encoding.UTF8.GetByteCount(json) > AttemptReport.MaxBytes)
            throw new FormFault($"the attempt is larger than {AttemptReport.MaxBytes} bytes");
        AttemptReport? report;
        try { report = SchoolJson.Read<AttemptReport>(json); }
        catch (JsonException e) { throw new FormFault($"the attempt is not readable JSON: {e.Message}"); }
        if (report is null) throw new FormFault("the attempt is empty");
        Check(report);
        return report;
    }

    private static void Check(AttemptReport r)
    {
        Range("stage", r.Stage, 1, 6);
        Range("level", r.Level, 1, 5);
        Range("stars", r.Stars, 0, 3);
        // The match is exact and case-sensitive, and a missing outcome (null) fails it too.
        if (r.Outcome is not (AttemptReport.Cleared or AttemptReport.Failed)) throw new FormFault($"the attempt's outcome must be \"{AttemptReport.Cleared}\" or \"{AttemptReport.Failed}\"");
        Text("egg", r.Egg, required: true);
        Text("failReason", r.FailReason, required: false);
        Seconds("editSeconds", r.EditSeconds);
        Seconds("playSeconds", r.PlaySeconds);
        // The null test comes first because Count on a missing list would throw; an empty list
        // passes.
        if (r.Blocks is null || r.Blocks.Count > AttemptReport.MaxBlocks) throw new FormFault($"the attempt needs a list of at most {AttemptReport.MaxBlocks} blocks");
        foreach (var b in r.Blocks)
        {
            if (b is null) throw new FormFault("a block of the attempt is null");
            Text("blocks.kind", b.Kind, required: true);
            Coordinate("blocks", b.X, b.Y);
            if (!float.IsFinite(b.Angle)) throw new FormFault("a block's angle must be a number");
        }
        if (r.Path is null || r.Path.Count > AttemptReport.MaxPathPoints) throw new FormFault($"the attempt needs a path of at most {AttemptReport.MaxPathPoints} points");
        foreach (var p in r.Path) Coordinate("path", p.X, p.Y);
        // The view may be absent. The height test is a negated range so that NaN, for which both
        // comparisons are false, is refused as well.
        if (r.View is { } v && (!(v.HalfHeight > 0 && v.HalfHeight < 1000) || !float.IsFinite(v.CenterX) || !float.IsFinite(v.CenterY)))
            throw new FormFault("the attempt's view must have a centre and a half height above 0");
    }

    private static void Range(string name, int v, int min, int max)
    {
        if (v < min || v > max) throw new FormFault($"the attempt's {name} must lie in {min} to {max}, got {v}");
    }

    private static void Text(string name, string? v, bool required)
    {
        if (required && string.IsNullOrWhiteSpace(v)) throw new FormFault($"the attempt needs a {name}");
        // Applies to optional texts too: a null or blank failReason passes, one of 65 characters
        // does not.
        if (v is not null && v.Length > MaxText) throw new FormFault($"the attempt's {name} is longer than {MaxText} characters");
    }

    private static void Seconds(string name, double v)
    {
        // The finite test is needed for NaN, which would slip past both comparisons; 86,400 is one
        // day (24 × 3600).
        if (!double.IsFinite(v) || v < 0 || v > 86_400) throw new FormFault($"the attempt's {name} must be 0 to 86400 seconds");
    }

    // the world is a few dozen units across; far beyond it is no place an egg or a block can be
    private static void Coordinate(string name, float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 1000 || Math.Abs(y) > 1000)
            throw new FormFault($"a point of the attempt's {name} lies outside the world");
    }
}
