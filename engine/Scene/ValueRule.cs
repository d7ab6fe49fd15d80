using System.Numerics;

namespace Nestling.Engine;

/// <summary>What a number (or each part of a vector) must be.</summary>
public enum ValueRule
{
    /// <summary>Not NaN or infinite (every float field of a template is held to this anyway).</summary>
    Finite,
    NonNegative,
    Positive,
    /// <summary>From 0 to 1.</summary>
    UnitInterval,
}

/// <summary>
/// Marks an editor field with the rule its property's setter enforces, so a template that sets the
/// field directly is held to the same rule (and fails with the file and the place) as code that calls
/// the setter (and fails with an <see cref="ArgumentOutOfRangeException"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRuleAttribute(ValueRule rule) : Attribute
{
    public ValueRule Rule { get; } = rule;
}

public static class ValueRules
{
    /// <summary>Why <paramref name="value"/> breaks the rule, or null when it keeps it.</summary>
    public static string? Problem(ValueRule rule, float value)
    {
        if (!float.IsFinite(value)) return $"{Spell(value)} is not a finite number";
        return rule switch
        {
            ValueRule.NonNegative when value < 0 => $"{Spell(value)} is negative; it must be 0 or more",
            ValueRule.Positive when !(value > 0) => $"{Spell(value)} must be more than 0",
            ValueRule.UnitInterval when value is < 0 or > 1 => $"{Spell(value)} must be from 0 to 1",
            _ => null,
        };
    }

    /// <summary>The problem of a boxed float, vector or array of them, or null.</summary>
    public static string? Problem(ValueRule rule, object? value) => value switch
    {
        float f => Problem(rule, f),
        double d => double.IsFinite(d) ? Problem(rule, (float)d) : $"{d} is not a finite number",
        Vector2 v => Problem(rule, v.X) ?? Problem(rule, v.Y),
        Vector3 v => Problem(rule, v.X) ?? Problem(rule, v.Y) ?? Problem(rule, v.Z),
        _ => null,
    };

    /// <summary>The setters' form: throws when the value breaks the rule.</summary>
    public static float Require(ValueRule rule, float value, string what)
        => Problem(rule, value) is { } p ? throw new ArgumentOutOfRangeException(nameof(value), value, $"{what}: {p}") : value;

    public static Vector2 Require(ValueRule rule, Vector2 value, string what)
        => Problem(rule, value) is { } p ? throw new ArgumentOutOfRangeException(nameof(value), value, $"{what}: {p}") : value;

    private static string Spell(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
