/*
 * Checks that two screenshots asked for at the same moment get different file paths, by passing a
 * fixed time twice.
 */
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class RunFoldersTests
{
    [Fact]
    public void A_screenshot_never_overwrites_one_taken_in_the_same_second()
    {
        using var folder = new TempFolder();
        var now = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        var first = RunFolders.NextScreenshotPath(folder.Path, now);
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // The first file must really exist before the second path is asked for, since the clash
        // only arises once that name is taken.
        File.WriteAllText(first, "x");
        var second = RunFolders.NextScreenshotPath(folder.Path, now);

        Assert.EndsWith("bonebrew-20260304-050607.png", first, StringComparison.Ordinal);
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(second), $"{second} already exists");
    }
}
