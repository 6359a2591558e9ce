/*
 * Pins down how the data folder is chosen, how the option is read from the command line, and when
 * the folder is created. Resolution is tested with the environment lookup and home path passed in,
 * so those cases do not depend on the machine; only the last test touches the disk and the shared
 * configuration.
 */
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A blank option counts as not given, and an XDG value that is empty or relative is skipped in
    /// favour of the home folder. The option is used as it stands, while the other two sources get
    /// a `bonebrew` subfolder.
    /// </summary>
    [Theory]
    [InlineData("/given/dir", "/xdg", "/home/u", "/given/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/bonebrew")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/bonebrew")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/bonebrew")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/bonebrew")]
    [InlineData("  ", "/xdg", "/home/u", "/xdg/bonebrew")]
    public void TheFolderComesFromTheOptionThenXdgThenHome(string? dataDir, string? xdg, string home, string expected)
    {
        var resolved = DataFolder.Resolve(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, home);
        Assert.True(expected == resolved, $"--data-dir `{dataDir}`, XDG_DATA_HOME `{xdg}`, home `{home}`: got `{resolved}`");
    }

    [Fact]
    public void WithoutAnyFolderTheErrorSaysWhatToPass()
    {
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, null));
        Assert.Contains("--data-dir", error.Message);
    }

    /// <summary>
    /// Both spellings are accepted, and when the option is repeated the last one wins: `/a`
    /// followed by `/c` gives `/c`.
    /// </summary>
    [Theory]
    [InlineData("--headless", null)]
    [InlineData("--data-dir /a", "/a")]
    [InlineData("--data-dir=/b --frames 3", "/b")]
    [InlineData("--data-dir /a --data-dir=/c", "/c")]
    public void TheOptionIsFoundOnTheCommandLine(string commandLine, string? expected) =>
        Assert.True(expected == DataFolder.FindOption(commandLine.Split(' ')), $"args `{commandLine}`");

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --headless")]
    public void TheOptionWithoutAFolderIsRejected(string commandLine)
    {
        // A following word that is itself an option is not taken as the folder, so `--data-dir
        // --headless` fails just like a missing value.
        var error = Assert.Throws<ArgumentException>(() => DataFolder.FindOption(commandLine.Split(' ')));
        Assert.Contains("`--data-dir`", error.Message);
    }

    [Fact]
    public void TheFolderIsCreatedOnFirstUse()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bonebrew-data-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            DataFolder.Configure(folder);
            // Configuring only records the path; the first GetPath call creates the folder,
            // including its missing parent.
            Assert.False(Directory.Exists(folder));
            Assert.Equal(Path.Combine(folder, "store.json"), DataFolder.GetPath("store.json"));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // The configuration is shared by the whole process, so it is reset even when an
            // assertion fails.
            DataFolder.Configure(null);
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
