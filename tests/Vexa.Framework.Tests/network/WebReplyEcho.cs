namespace Vexa.Tests.network;

/// <summary>The payload of the loopback server's service reply: what the request was.</summary>
public sealed class WebReplyEcho
{
    public string? method;
    public string? path;
    public string? query;
    public string? type;
    public string? body;
}
