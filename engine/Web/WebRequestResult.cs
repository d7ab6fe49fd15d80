namespace Nestling.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still under way.</summary>
    InProgress,
    /// <summary>The transfer completed and the server answered with a status below 400.</summary>
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, the time-out ran out, or the request was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; the body is still there to read.</summary>
    ProtocolError,
    /// <summary>The server answered but its body could not be read (cut short, or larger than allowed).</summary>
    DataProcessingError,
}
