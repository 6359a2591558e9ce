/*
 * Checks how the save layer turns its records into JSON text and back, using an in-memory
 * key-value store. Tests either call Initialize, which on a first start also writes default
 * records, or put hand-written text in the store and call Load to see how gaps and bad values are
 * read. SaveController and PersistentData hold static state, so the constructor resets the
 * controller and installs a new store before a test runs, and Dispose resets it again. Changes to
 * a record stay in memory until Save.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Tests.Persistence;

public sealed class SaveControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so no stored text carries
    /// over from one to the next.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    public SaveControllerTests()
    {
        SaveController.ResetForNewRun();
        PersistentData.Store = _store;
    }

    public void Dispose() => SaveController.ResetForNewRun();

    [Fact]
    public void FirstStartWritesTheFourRecordsAndTheKeyList()
    {
        SaveController.Initialize();

        Assert.Equal("{\"level\":1}", _store.GetString("GENERAL_DATA"));
        // Members come out in alphabetical order, and palette is absent because it is 0. Empty
        // collections are still written, as keyBindings shows.
        Assert.Equal("{\"effectsVolume\":1,\"hapticsOn\":true,\"keyBindings\":{},\"musicOn\":true,\"musicVolume\":1,\"soundsOn\":true}", _store.GetString("SETTINGS_DATA"));
        Assert.Equal("{\"unlockedUnits\":[]}", _store.GetString("PLAYER_DATA"));
        Assert.Equal("{}", _store.GetString("TUTORIAL_DATA"));
        // The list contains its own key. It stands second because the first write, of the
        // settings, is what creates the list.
        Assert.Equal("[\"SETTINGS_DATA\",\"STORED_KEYS\",\"GENERAL_DATA\",\"PLAYER_DATA\",\"TUTORIAL_DATA\"]", _store.GetString("STORED_KEYS"));
    }

    [Fact]
    public void InitializeRunsOncePerRun()
    {
        SaveController.Initialize();
        // The 7 exists in memory only. A second Initialize that wrote the records again could put
        // it in the store, where the text must still say 1.
        SaveController.General.level = 7;
        SaveController.Initialize();
        Assert.Equal("{\"level\":1}", _store.GetString("GENERAL_DATA"));
    }

    /// <summary>
    /// A missing flag means off, although fresh settings start with the flags on. This has to match
    /// the writer, which leaves out flags that are off; reading a gap as on would undo the player's
    /// choice. Unknown members such as "extra" are ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"hapticsOn\":true,\"soundsOn\":true}", false, true, true)]
    [InlineData("{}", false, false, false)]
    [InlineData("{\"musicOn\":true,\"extra\":5}", true, false, false)]
    public void SettingsMissingMembersReadAsOff(string stored, bool music, bool sounds, bool haptics)
    {
        _store.SetString("SETTINGS_DATA", stored);
        SaveController.Load();
        var s = SaveController.Settings;
        Assert.True((music, sounds, haptics) == (s.musicOn, s.soundsOn, s.hapticsOn), $"{stored} read as music {s.musicOn}, sounds {s.soundsOn}, haptics {s.hapticsOn}");
    }

    [Fact]
    public void SettingsWithEveryFlagOffStoreOnlyTheVolumesAndKeys()
    {
        SaveController.Initialize();
        SaveController.Settings.musicOn = false;
        SaveController.Settings.soundsOn = false;
        SaveController.Settings.hapticsOn = false;
        SaveController.Save();
        Assert.Equal("{\"effectsVolume\":1,\"keyBindings\":{},\"musicVolume\":1}", _store.GetString("SETTINGS_DATA"));
    }

    /// <summary>
    /// A missing level, 0 and -4 are all raised to 1, while 9 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("{}", 1)]
    [InlineData("{\"level\":0}", 1)]
    [InlineData("{\"level\":-4}", 1)]
    [InlineData("{\"level\":9}", 9)]
    public void LevelBelowOneReadsAsOne(string stored, int expected)
    {
        _store.SetString("GENERAL_DATA", stored);
        SaveController.Load();
        Assert.Equal(expected, SaveController.General.level);
    }

    [Fact]
    public void MissingUnlockedUnitsReadsAsEmptyList()
    {
        _store.SetString("PLAYER_DATA", "{}");
        SaveController.Load();
        Assert.NotNull(SaveController.Player.unlockedUnits);
        Assert.Empty(SaveController.Player.unlockedUnits);
        // Covers a duplicate inside one call (pikeman) and one across calls (archer). The first
        // occurrence keeps its place, so the result follows unlock order.
        SaveController.Player.TryToUnlockUnits(["pikeman", "archer", "pikeman"]);
        SaveController.Player.TryToUnlockUnits(["archer", "miner"]);
        Assert.Equal(["pikeman", "archer", "miner"], SaveController.Player.unlockedUnits);
    }

    [Fact]
    public void DamagedTextIsKeptAsideLoggedAndReplacedByAFreshRecord()
    {
        var messages = new List<LogMessage>();
        void OnLog(LogMessage m) => messages.Add(m);
        Log.MessageReceived += OnLog;
        // The closing brace is missing, so the text cannot be parsed.
        _store.SetString("GENERAL_DATA", "{\"level\":1");
        try
        {
            SaveController.Initialize();
        }
        finally
        {
            // The log event is static; a handler left attached would go on collecting messages
            // from later tests.
            Log.MessageReceived -= OnLog;
        }

        Assert.Equal(1, SaveController.General.level);
        // The key is found by its prefix because its ending is not fixed. Assert.Single also
        // proves that one copy was made, and the logged error must name that key so the text can
        // be found again.
        var aside = Assert.Single(_store.Entries.Keys, k => k.StartsWith("GENERAL_DATA_DAMAGED_", StringComparison.Ordinal));
        Assert.Equal("{\"level\":1", _store.GetString(aside));
        Assert.Contains(messages, m => m.Kind == LogKind.Error && m.Text.StartsWith("Save exception: ", StringComparison.Ordinal) && m.Text.Contains(aside));
    }

    [Fact]
    public void WritingAKeyAgainLeavesTheKeyListAsItWas()
    {
        PersistentData.SetInt("QUALITY_SETTINGS", 2);
        var first = _store.GetString("STORED_KEYS");
        PersistentData.SetInt("QUALITY_SETTINGS", 3);
        Assert.Equal(first, _store.GetString("STORED_KEYS"));
        // QUALITY_SETTINGS is written through PersistentData directly, which shows that keys are
        // listed there and not by SaveController.
        Assert.Equal("[\"QUALITY_SETTINGS\",\"STORED_KEYS\"]", first);
    }

    [Fact]
    public void SettingsChangedButNotSavedAreNotStored()
    {
        SaveController.Initialize();
        SaveController.Settings.musicOn = false;
        // Stands in for a restart: the unsaved change is dropped and Initialize reads the stored
        // settings, where music is still on.
        SaveController.ResetForNewRun();
        SaveController.Initialize();
        Assert.True(SaveController.Settings.musicOn);
    }

    /// <summary>
    /// Volumes are limited to 0..1 and palette to 0..1, so 7 becomes 1, -3 becomes 0 and palette 9
    /// becomes 1. Unlike a flag, a missing volume reads as 1, not as off. The volume getters ignore
    /// the on/off flags: rows without musicOn still give their music volume.
    /// </summary>
    [Theory]
    [InlineData("{\"musicVolume\":7,\"effectsVolume\":-3,\"palette\":9}", 1f, 0f, 1)]
    [InlineData("{\"musicVolume\":0.25,\"effectsVolume\":0,\"palette\":-4}", 0.25f, 0f, 0)]
    [InlineData("{\"musicOn\":true}", 1f, 1f, 0)]
    [InlineData("{\"keyBindings\":null}", 1f, 1f, 0)]
    public void SettingsOutOfRangeReadAsTheNearestSoundValue(string stored, float music, float effects, int palette)
    {
        _store.SetString("SETTINGS_DATA", stored);
        SaveController.Load();
        var s = SaveController.Settings;
        Assert.True((music, effects, palette) == (s.GetMusicVolume(), s.GetEffectsVolume(), s.palette), $"{stored} read as music {s.musicVolume}, effects {s.effectsVolume}, palette {s.palette}");
        Assert.NotNull(s.keyBindings);
    }
}
