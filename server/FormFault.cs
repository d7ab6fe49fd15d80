namespace Nestling.Server;

/// <summary>A request's form lacks a field or holds a value out of range: answered with 400.</summary>
public sealed class FormFault(string message) : Exception(message);
