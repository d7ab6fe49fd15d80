namespace Nestling.Server;

/// <summary>The body of every refused request: when, the status, what was wrong, and the path.</summary>
public sealed record ErrorJson(string timestamp, int status, string error, string path);
