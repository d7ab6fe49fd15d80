namespace Vexa.Tests;

/// <summary>
/// Points the user's data folder (XDG_DATA_HOME) at a fresh temporary folder while it lives, so file
/// tests never touch the real one. Tests that use it belong to the sequential "framework" collection.
/// </summary>
public sealed class TempDataHome : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public TempDataHome()
    {
        Root = Path.Combine(Path.GetTempPath(), "nestling-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Root);
    }

    public string Root { get; }

    public string File(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _previous);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
