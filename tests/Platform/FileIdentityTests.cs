using System.Diagnostics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>What a path is (a regular file or a pipe, a device, a folder) and which file it names, told from the system.</summary>
public sealed class FileIdentityTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("korvel-identity-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Makes the kind of thing asked for in the folder and gives its path.
    private string Make(string kind)
    {
        string path = Path.Combine(dir, kind);
        switch (kind)
        {
            case "file": File.WriteAllText(path, "10 press 1 2\n"); break;
            case "empty file": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            case "device": return "/dev/null";
            case "endless device": return "/dev/zero";
        }
        return path;
    }

    [Theory]
    [InlineData("file", true)]
    [InlineData("empty file", true)]
    [InlineData("folder", false)]
    [InlineData("pipe", false)]
    [InlineData("device", false)]
    [InlineData("endless device", false)]
    public void OnlyARegularFileCountsAsOne(string kind, bool regular)
    {
        Assert.True(FileIdentity.Known);
        var id = FileIdentity.Of(Make(kind));
        Assert.NotNull(id);
        Assert.Equal(regular, id.Value.Regular);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("endless device")]
    public void ReadingRefusesWhatIsNotARegularFileWithoutWaitingOnIt(string kind)
    {
        // A pipe without a writer would hold a plain open for ever; this returns at once with the refusal.
        string path = Make(kind);
        var e = Assert.Throws<InputFileException>(() => TextFiles.ReadText(path));
        Assert.Contains("not a regular file", e.Message);
        Assert.Throws<InputFileException>(() => RegularFiles.Create(path).Dispose());
    }

    [Fact]
    public void TwoNamesOfOneFileAreOneFileAndAnotherFileIsNot()
    {
        string file = Make("file");
        string link = Path.Combine(dir, "link");
        File.CreateSymbolicLink(link, file);
        string other = Make("empty file");
        var id = FileIdentity.Of(file);
        Assert.Equal(id, FileIdentity.Of(link));
        Assert.Equal(id, FileIdentity.Of(Path.Combine(dir, ".", "file")));
        Assert.NotEqual(id, FileIdentity.Of(other));
        Assert.Null(FileIdentity.Of(Path.Combine(dir, "missing")));
        Assert.Equal("10 press 1 2\n", TextFiles.ReadText(link));
    }
}
