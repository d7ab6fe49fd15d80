namespace Vexa;

/// <summary>Base of objects that copy themselves.</summary>
public abstract class Prototype
{
    public abstract Prototype Clone();
}
