using System.Reflection;

namespace Korvel.App;

/// <summary>
/// The program's name, version and the commit it was built from. The version is set once, in Directory.Build.props;
/// the SDK appends the commit to the informational version ("0.6.0+sha") when it builds from a git checkout.
/// </summary>
public static class BuildInfo
{
    /// <summary>The version without the commit, such as "0.6.0".</summary>
    public static string Version => Split().version;

    /// <summary>The commit the build was made from, or null where it was not built from a git checkout.</summary>
    public static string? Commit => Split().commit;

    /// <summary>What --version prints: "Korvel 0.6.0 (commit 1a2b3c4d5e6f)".</summary>
    public static string VersionLine =>
        $"Korvel {Version} ({(Commit is { } c ? "commit " + c[..Math.Min(12, c.Length)] : "commit unknown: not built from a git checkout")})";

    private static (string version, string? commit) Split()
    {
        string full = typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = full.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? (full, null) : (full[..plus], full[(plus + 1)..]);
    }
}
