namespace Vexa;

/// <summary>An object graph that cannot be written or read: the message says what and where.</summary>
public sealed class VGraphException : Exception
{
    public VGraphException(string message) : base(message) { }

    public VGraphException(string message, Exception inner) : base(message, inner) { }
}
