/// <summary>The server's error body: when, the HTTP status, what was wrong, and the path asked for.</summary>
public sealed class ErrorJson
{
    public string? timestamp { get; set; }
    public int status { get; set; }
    public string? error { get; set; }
    public string? path { get; set; }
}
