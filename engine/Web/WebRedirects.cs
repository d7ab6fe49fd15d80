namespace Nestling.Engine;

/// <summary>Which redirects a <see cref="WebRequest"/> follows.</summary>
public enum WebRedirects
{
    /// <summary>Every redirect, as the platform's handler does.</summary>
    Follow,

    /// <summary>Only those to the request's own origin (scheme, host and port): a password posted never goes elsewhere.</summary>
    SameOrigin,

    /// <summary>None.</summary>
    None,
}
