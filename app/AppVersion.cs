using System.Reflection;

namespace Nestling.App;

/// <summary>What this build is: its version, the commit it was built from and when it was built.</summary>
public sealed record AppVersion(string Version, string Commit, string BuildDate)
{
    /// <summary>This program's own, read from its assembly's attributes.</summary>
    public static AppVersion Current { get; } = Of(typeof(AppVersion).Assembly);

    public static AppVersion Of(Assembly assembly)
        => Parse(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString(),
            assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "BuildDate")?.Value);

    /// <summary>From the informational version ("1.2.0+commit" when the SDK knew the commit) and the build date.</summary>
    public static AppVersion Parse(string? informational, string? buildDate)
    {
        informational = string.IsNullOrWhiteSpace(informational) ? "unknown" : informational.Trim();
        int plus = informational.IndexOf('+');
        var version = plus < 0 ? informational : informational[..plus];
        var commit = plus < 0 ? "" : informational[(plus + 1)..];
        return new AppVersion(version.Length == 0 ? "unknown" : version, commit.Length == 0 ? "unknown" : commit,
            string.IsNullOrWhiteSpace(buildDate) ? "unknown" : buildDate);
    }

    /// <summary>The commit's first 12 hex digits, enough to find it.</summary>
    public string ShortCommit => Commit.Length > 12 && Commit.All(char.IsAsciiHexDigit) ? Commit[..12] : Commit;

    /// <summary>The line --version prints and the log starts with.</summary>
    public string Line => $"Nestling {Version} (commit {ShortCommit}, built {BuildDate})";
}
