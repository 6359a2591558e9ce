namespace Bonebrew.Game.Persistence;

/// <summary>
/// Owns the four saved records: loaded once per run, kept in memory as the one copy the game reads
/// and changes, written back at the save points (start of the run, a victory, the first animal).
/// </summary>
public static partial class SaveController
{
    public const string GENERAL_DATA = "GENERAL_DATA";
    public const string SETTINGS_DATA = "SETTINGS_DATA";
    public const string PLAYER_DATA = "PLAYER_DATA";
    public const string TUTORIAL_DATA = "TUTORIAL_DATA";

    private static GeneralSave s_localGeneralSave = new();
    private static SettingsSave s_localSettingsSave = new();
    private static PlayerSave s_localPlayerSave = new();
    private static TutorialSave s_localTutorialSave = new();

    public static bool initialized { get; private set; }

    public static GeneralSave General => s_localGeneralSave;

    public static SettingsSave Settings => s_localSettingsSave;

    public static PlayerSave Player => s_localPlayerSave;

    public static TutorialSave Tutorial => s_localTutorialSave;

    /// <summary>
    /// Raised after the settings record was loaded and applied; the audio manager sets its volumes
    /// from it and the haptics switch refreshes.
    /// </summary>
    public static event Action<SettingsSave>? SettingsLoaded;

    /// <summary>Once per run: load the records, then save them (so every key exists from the first start on).</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        Load();
        Save();
    }

    public static void Load()
    {
        s_localGeneralSave = Load<GeneralSave>(GENERAL_DATA);
        s_localSettingsSave = Load<SettingsSave>(SETTINGS_DATA);
        s_localPlayerSave = Load<PlayerSave>(PLAYER_DATA);
        s_localTutorialSave = Load<TutorialSave>(TUTORIAL_DATA);
        SetLoadedSettings();
    }

    public static T Load<T>(string key)
        where T : new()
    {
        var record = PersistentData.LoadJsonData<T>(key);
        if (record is ISaveRecord checkable)
        {
            checkable.AfterLoad();
        }

        return record;
    }

    /// <summary>How often every record was saved in this run (a won level saves its progress once).</summary>
    public static int SaveCount { get; private set; }

    public static void Save()
    {
        SaveCount++;
        Save(s_localSettingsSave, SETTINGS_DATA);
        Save(s_localGeneralSave, GENERAL_DATA);
        Save(s_localPlayerSave, PLAYER_DATA);
        Save(s_localTutorialSave, TUTORIAL_DATA);
    }

    public static void Save<T>(T record, string key)
    {
        try
        {
            PersistentData.SaveJsonData(record, key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Save exception: " + e.Message);
        }
    }

    public static void SetLoadedSettings() => SettingsLoaded?.Invoke(s_localSettingsSave);

    /// <summary>
    /// Starts a run on <paramref name="store"/>: the records and the run's key list are forgotten, so
    /// the next <see cref="Initialize"/> loads them from that store. The desktop passes the data
    /// folder's store file; tests pass a memory store.
    /// </summary>
    public static void UseStore(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        ResetForNewRun();
        PersistentData.Store = store;
    }

    /// <summary>Back to a process start: not initialised, fresh records (tests, and a new run in the same process).</summary>
    internal static void ResetForNewRun()
    {
        initialized = false;
        SaveCount = 0;
        s_localGeneralSave = new GeneralSave();
        s_localSettingsSave = new SettingsSave();
        s_localPlayerSave = new PlayerSave();
        s_localTutorialSave = new TutorialSave();
        PersistentData.ResetForNewRun();
    }
}
