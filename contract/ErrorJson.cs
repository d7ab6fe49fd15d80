namespace Nestling.School;

/// <summary>The body of every request refused with an HTTP error: when, the status, what was wrong, and the path.</summary>
public sealed record ErrorJson(string Timestamp, int Status, string Error, string Path);
