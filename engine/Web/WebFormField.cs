namespace Nestling.Engine;

/// <summary>One name/value pair of a URL-encoded form; a form is an ordered list of them.</summary>
public readonly record struct WebFormField(string Name, string Value);
