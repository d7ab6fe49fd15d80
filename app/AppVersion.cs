using System.Reflection;

namespace Nestling.App;

/// <summary>What this build is: its version, the commit it was built from and when it was built.</summary>
public sealed record AppVersion(string Version, string Commit, string BuildDate)
{
    /// <summary>This program's own, read from its assembly's attributes.</summary>
    public static AppVersion Current { get; } = Of(typeof(AppVersion).Assembly);

    public static AppVersion Of(Assembly assembly)
    {
        // the SDK writes "1.2.0+<commit>" when it knows the commit
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                            ?? assembly.GetName().Version?.ToString() ?? "unknown";
        int plus = informational.IndexOf('+');
        var version = plus < 0 ? informational : informational[..plus];
        var commit = plus < 0 ? "" : informational[(plus + 1)..];
        var date = assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BuildDate")?.Value;
        return new AppVersion(version, commit.Length == 0 ? "unknown" : commit, string.IsNullOrEmpty(date) ? "unknown" : date);
    }

    /// <summary>The commit's first 12 hex digits, enough to find it.</summary>
    public string ShortCommit => Commit.Length > 12 && Commit.All(char.IsAsciiHexDigit) ? Commit[..12] : Commit;

    /// <summary>The line --version prints and the log starts with.</summary>
    public string Line => $"Nestling {Version} (commit {ShortCommit}, built {BuildDate})";
}
