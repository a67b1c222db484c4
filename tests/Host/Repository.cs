namespace Korvel.Tests.Host;

/// <summary>The checkout the tests were built from, for the tests that look at its scripts and files.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Korvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
