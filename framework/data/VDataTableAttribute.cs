namespace Vexa;

/// <summary>The zero-based row indices of a sheet that a record type skips (headers, notes).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class VDataTableAttribute : Attribute
{
    public int[] Ignore { get; set; } = [];
}
