namespace Vexa;

/// <summary>When a handler registered through <see cref="VObject"/> is removed for it.</summary>
public enum eEntityEventAutoRemove
{
    /// <summary>Never removed automatically.</summary>
    None = 0,
    /// <summary>Removed when the object becomes inactive.</summary>
    Disable = 1,
    /// <summary>Removed when the object is destroyed.</summary>
    Destroy = 2,
}
