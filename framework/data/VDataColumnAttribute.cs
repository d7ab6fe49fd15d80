namespace Vexa;

/// <summary>The zero-based cell index a record field is read from.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class VDataColumnAttribute(int column) : Attribute
{
    public int Column { get; } = column;
}
