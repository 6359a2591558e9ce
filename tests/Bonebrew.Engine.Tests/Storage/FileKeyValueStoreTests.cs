/*
 * Tests the file-backed key-value store against real files in a temporary folder of its own.
 * Values are set in memory, written by Flush, and checked by opening a second store on the same
 * path. The recovery tests damage the file between those two steps and follow what happens to it:
 * it is moved aside under a time-stamped name, an error is logged, and the backup or an empty
 * store takes its place. The clock is fixed so that these names can be predicted, and captured log
 * messages serve as evidence.
 */
using System.Text;
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Storage;

public sealed class FileKeyValueStoreTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2031, 4, 5, 6, 7, 8, TimeSpan.Zero);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bonebrew-store-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public FileKeyValueStoreTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private string StorePath => Path.Combine(_folder, "store.json");

    /// <summary>
    /// The suffix is s_now written in UTC, so the two must be changed together.
    /// </summary>
    private string DamagedPath => StorePath + ".damaged-20310405T060708Z";

    public void Dispose()
    {
        _log.Dispose();
        // Removes the store along with its backups, damaged copies and whatever else a test left
        // in the folder.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
        var store = Open();
        // Quotes, backslashes, newlines and non-ASCII letters each need care in JSON, and the
        // numbers below sit at the limits of their types, where a lossy text form would show.
        store.SetString("text", "quote \" backslash \\ newline \n unicode \u00e9\u20ac");
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("big", float.MaxValue);
        store.SetFloat("tiny", float.Epsilon);
        store.Flush();

        var reopened = Open();
        Assert.Equal(StoreLoadSource.File, reopened.LoadedFrom);
        Assert.Equal(store.GetString("text"), reopened.GetString("text"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("tenth"));
        Assert.Equal(float.MaxValue, reopened.GetFloat("big"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void ASavedRecordStaysReadableInTheFileAndAFileWithEscapedQuotesStillReads()
    {
        var store = Open();
        store.SetString("GENERAL_DATA", "{\"level\":2}");
        store.Flush();

        var text = File.ReadAllText(StorePath);
        Assert.Contains("\"string\": \"{\\\"level\\\":2}\"", text, StringComparison.Ordinal);
        File.WriteAllText(StorePath, text.Replace("\\\"", "\\u0022", StringComparison.Ordinal));
        Assert.Equal("{\"level\":2}", Open().GetString("GENERAL_DATA"));
    }

    [Fact]
    public void NothingIsWrittenUntilFlushAndNothingWhenUnchanged()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(StorePath), "the file was written before a flush");

        store.Flush();
        // With the file gone, a second write would be visible as the file coming back; its absence
        // shows that Flush does nothing when no value has changed.
        File.Delete(StorePath);
        store.Flush();
        Assert.False(File.Exists(StorePath), "an unchanged store wrote its file again");
    }

    [Fact]
    public void EachFlushKeepsThePreviousFileAsBackup()
    {
        var store = Open();
        store.SetInt("generation", 1);
        store.Flush();
        Assert.False(File.Exists(store.BackupPath), "a backup appeared on the first write");

        store.SetInt("generation", 2);
        store.Flush();

        Assert.Equal(2, Open().GetInt("generation"));
        // The backup is a complete store file in its own right, so it can be opened directly. It
        // holds generation 1 while the main file holds 2.
        Assert.Equal(1, new FileKeyValueStore(store.BackupPath).GetInt("generation"));
        Assert.False(File.Exists(store.TemporaryPath), "the temporary file was left behind");
    }

    /// <summary>
    /// The cases run from broken syntax to well-formed JSON that breaks the store's rules: wrong
    /// root, format or version, missing entries, and entries with no value, two values, a wrong
    /// type or a repeated key. 4294967296 is 2 to the power 32, too large for an int, and 1e999 is
    /// beyond the range of a float. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"int\":")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"entries\":{}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":2,\"entries\":{}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"int\":1.5}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"int\":4294967296}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"float\":1e999}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"string\":1}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"int\":1,\"float\":2}}}")]
    [InlineData("{\"format\":\"bonebrew-store\",\"version\":1,\"entries\":{\"a\":{\"int\":1},\"a\":{\"int\":2}}}")]
    public void ADamagedFileIsMovedAsideLoggedAndTheBackupUsed(string damaged)
    {
        WriteGoodStoreWithBackup();
        File.WriteAllText(StorePath, damaged);

        var store = Open();

        Assert.True(store.LoadedFrom == StoreLoadSource.Backup, $"contents `{damaged}` loaded from {store.LoadedFrom}");
        // The good main file held 2 and its backup 1, so reading 1 proves that the value came from
        // the backup.
        Assert.Equal(1, store.GetInt("generation"));
        Assert.True(store.HasUnsavedChanges, "the restored copy must be written back on the next flush");
        // The damaged contents are kept unchanged under the new name, so nothing the user had is
        // lost by recovery.
        Assert.Equal(damaged, File.ReadAllText(DamagedPath));
        Assert.Equal([DamagedPath], store.DamagedCopies);
        var error = Assert.Single(_log.Messages, m => m.Kind == LogKind.Error);
        Assert.Contains($"`{StorePath}`", error.Text);
        Assert.Contains($"`{DamagedPath}`", error.Text);

        // The main path is vacant after the move. This flush writes the restored values there, and
        // the next open no longer needs the backup.
        store.Flush();
        Assert.Equal(StoreLoadSource.File, Open().LoadedFrom);
    }

    [Fact]
    public void ADamagedFileWithoutBackupStartsEmpty()
    {
        File.WriteAllText(StorePath, "{ torn");

        var store = Open();

        Assert.Equal(StoreLoadSource.Empty, store.LoadedFrom);
        Assert.Equal(0, store.Count);
        Assert.Equal("{ torn", File.ReadAllText(DamagedPath));
        Assert.Contains(_log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("no backup", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedBackupIsMovedAsideToo()
    {
        File.WriteAllText(StorePath, "{ torn");
        // With both copies unreadable, each is moved aside under its own name plus the same time
        // stamp, and the store starts empty.
        File.WriteAllText(StorePath + ".bak", "also torn");

        var store = Open();

        Assert.Equal(StoreLoadSource.Empty, store.LoadedFrom);
        Assert.Equal("{ torn", File.ReadAllText(DamagedPath));
        Assert.Equal("also torn", File.ReadAllText(StorePath + ".bak.damaged-20310405T060708Z"));
        Assert.Equal(2, store.DamagedCopies.Count);
    }

    [Fact]
    public void DamagedCopiesNeverOverwriteEarlierOnes()
    {
        File.WriteAllText(StorePath, "first");
        // Opening moves the bad file away, which frees the path for the second one. Both opens see
        // the same clock and so want the same name, which forces the `-2` suffix.
        Open();
        File.WriteAllText(StorePath, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(DamagedPath));
        Assert.Equal("second", File.ReadAllText(DamagedPath + "-2"));
    }

    [Fact]
    public void ALeftoverTemporaryFileIsIgnored()
    {
        WriteGoodStoreWithBackup();
        // Imitates a write that was cut off before the temporary file replaced the real one. The
        // main file is still whole, so generation 2 is loaded and nothing is reported as damaged.
        File.WriteAllText(StorePath + ".tmp", "{\"format\":\"bonebrew-store\",\"ver");

        var store = Open();

        Assert.Equal(StoreLoadSource.File, store.LoadedFrom);
        Assert.Equal(2, store.GetInt("generation"));
        Assert.Empty(store.DamagedCopies);
    }

    [Fact]
    public void AFailedWriteThrowsNamesTheFileAndKeepsTheChangesPending()
    {
        // A file where the store's folder should be makes every write fail.
        var blocker = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocker, "not a folder");
        var store = new FileKeyValueStore(Path.Combine(blocker, "store.json"));
        // Setting a value succeeds because it touches memory only; the failure surfaces in Flush,
        // which must leave the change marked unsaved so that a later flush can retry it.
        store.SetInt("a", 1);

        var error = Assert.Throws<IOException>(store.Flush);

        Assert.Contains("`" + store.FilePath + "`", error.Message);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void TheFileIsReadableText()
    {
        var store = Open();
        // Inserted in reverse order, so the check below passes only if keys are sorted when
        // written.
        store.SetInt("b", 2);
        store.SetString("a", "x");
        store.Flush();

        var text = File.ReadAllText(StorePath, Encoding.UTF8);
        // Expects plain `\n` line ends and two-space indents, so the layout must not vary with the
        // platform's newline.
        Assert.StartsWith("{\n  \"format\": \"bonebrew-store\",\n  \"version\": 1,", text);
        Assert.True(text.IndexOf("\"a\"", StringComparison.Ordinal) < text.IndexOf("\"b\"", StringComparison.Ordinal), "keys are not in ordinal order:\n" + text);
    }

    /// <summary>
    /// Each call builds a new store that loads from disk, so values seen through it must have been
    /// written.
    /// </summary>
    private FileKeyValueStore Open() => new(StorePath, new FixedTimeProvider(s_now));

    /// <summary>
    /// Leaves generation 2 in the main file and generation 1 in the backup; the second flush is
    /// what creates the backup.
    /// </summary>
    private void WriteGoodStoreWithBackup()
    {
        var store = Open();
        store.SetInt("generation", 1);
        store.Flush();
        store.SetInt("generation", 2);
        store.Flush();
    }
}
