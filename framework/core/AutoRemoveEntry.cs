namespace Vexa;

/// <summary>A hub registration that a <see cref="VObject"/> takes back by itself.</summary>
public readonly record struct AutoRemoveEntry(bool isGlobal, eEntityEventAutoRemove when, string eventName);
