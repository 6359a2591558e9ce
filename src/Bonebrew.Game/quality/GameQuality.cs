using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Quality;

/// <summary>
/// Chooses the graphics quality level and the frame-rate cap, remembers an explicit choice in the
/// key-value store and tells listeners when the level changes. Every index it reads from the store
/// or is handed is clamped to the levels and steps that exist. Main thread only.
/// </summary>
public static class GameQuality
{
    public const string QUALITY_KEY = "QUALITY_SETTINGS";
    public const string FRAMERATE_KEY = "FRAMERATE_SETTINGS";

    /// <summary>The frame-rate step used when none was chosen: 60 frames per second.</summary>
    public const int DefaultFramerateIndex = 1;

    /// <summary>Graphics devices that always get the low level.</summary>
    public static readonly string[] BAD_GPUS = ["Adreno (TM) 308"];

    private static readonly int[] s_framerates = [30, 60, 150];

    /// <summary>The cached level; −1 until chosen.</summary>
    public static int CachedQualityIndex = -1;

    /// <summary>The cached frame-rate step; −1 until read.</summary>
    public static int CachedFramerateIndex = -1;

    /// <summary>Raised with the new level whenever a choice is made.</summary>
    public static event Action<int> OnQualityIndexChanged = static _ => { };

    /// <summary>The machine the default level is chosen for; the desktop fills it in at start-up.</summary>
    public static DeviceSpecs Device { get; set; } = DeviceSpecs.Desktop;

    /// <summary>A level for this run only (<c>--quality</c>): wins over the stored choice and is never stored.</summary>
    public static int? RunQualityIndex { get; private set; }

    /// <summary>A frame-rate step for this run only (<c>--fps</c>): wins over the stored step and is never stored.</summary>
    public static int? RunFramerateIndex { get; private set; }

    /// <summary>The frame rates of the steps, lowest first.</summary>
    public static IReadOnlyList<int> Framerates => s_framerates;

    /// <summary>The level the game should draw at: this run's, the stored choice, or the device's.</summary>
    public static int GetUserQualitySettingsIndex()
    {
        if (RunQualityIndex is { } run)
        {
            return run;
        }

        if (CachedQualityIndex == -1)
        {
            CachedQualityIndex = HasQualityOverride() ? GetQualityOverrideIndex() : GetQualitySettingsIndexForDevice();
        }

        return CachedQualityIndex;
    }

    /// <summary>Switches the engine to the chosen level when it is not there yet.</summary>
    public static void SetupQualitySettings()
    {
        var level = GetUserQualitySettingsIndex();
        if (QualitySettings.Level != level)
        {
            QualitySettings.Level = level;
        }
    }

    /// <summary>The settings panel's quality switch (1 on, 0 off) and the frame-rate measurement's verdict: stores the choice and applies it.</summary>
    public static void SetSuggestedQuality(int index)
    {
        index = QualitySettings.Clamp(index);
        SaveQualityOverrideIndex(index);
        CachedQualityIndex = index;
        // The player's own choice replaces whatever the command line asked for this run.
        RunQualityIndex = null;
        OnQualityIndexChanged(index);
        SetupQualitySettings();
    }

    /// <summary>Whether the engine draws above the lowest level.</summary>
    public static bool IsHighQuality() => QualitySettings.Level > 0;

    /// <summary>Whether an explicit choice is stored.</summary>
    public static bool HasQualityOverride() => PersistentData.HasKey(QUALITY_KEY);

    /// <summary>The stored choice, clamped to the levels that exist; the device's level when the stored value is not a number.</summary>
    public static int GetQualityOverrideIndex()
    {
        var store = PersistentData.Store;
        return store.Entries.TryGetValue(QUALITY_KEY, out var value) && value.Kind == StoreValueKind.Int
            ? QualitySettings.Clamp(value.Integer)
            : GetQualitySettingsIndexForDevice();
    }

    /// <summary>Stores an explicit choice, clamped to the levels that exist.</summary>
    public static void SaveQualityOverrideIndex(int index) => PersistentData.SetInt(QUALITY_KEY, QualitySettings.Clamp(index));

    /// <summary>The level for this machine: high when dynamic quality is allowed or the machine is strong enough; always within the engine's levels.</summary>
    public static int GetQualitySettingsIndexForDevice()
    {
        int index;
        if (GlobalSettings.CanUseDynamicSettings())
        {
            index = 1;
        }
        else
        {
            var device = Device;
            var bad = Array.IndexOf(BAD_GPUS, device.GraphicsDeviceName) >= 0;
            index = device.SystemMemoryMB >= 2048 && device.GraphicsMemoryMB >= 768 && !bad ? 1 : 0;
        }

        // Capped on every path, the dynamic one included.
        return QualitySettings.Clamp(index);
    }

    /// <summary>Turns vertical sync off and paces the window to the chosen step's frame rate.</summary>
    public static void SetupFramerate()
    {
        Application.VSync = false;
        Application.TargetFrameRate = GetFramerateFromIndex(GetUserFramerateIndex());
    }

    /// <summary>The chosen frame-rate step: this run's, the stored one (clamped), or 60 frames per second.</summary>
    public static int GetUserFramerateIndex()
    {
        if (RunFramerateIndex is { } run)
        {
            return run;
        }

        if (CachedFramerateIndex == -1)
        {
            var store = PersistentData.Store;
            CachedFramerateIndex = store.Entries.TryGetValue(FRAMERATE_KEY, out var value) && value.Kind == StoreValueKind.Int
                ? ClampFramerateIndex(value.Integer)
                : DefaultFramerateIndex;
        }

        return CachedFramerateIndex;
    }

    /// <summary>The frames per second of a step; steps out of range give the nearest one.</summary>
    public static int GetFramerateFromIndex(int index) => s_framerates[ClampFramerateIndex(index)];

    /// <summary>The settings panel's frame-rate arrows: moves the step by <paramref name="deltaIndex"/> within the steps, stores it and applies it.</summary>
    public static void UpdateFramerateIndex(int deltaIndex)
    {
        var index = ClampFramerateIndex((long)GetUserFramerateIndex() + deltaIndex);
        PersistentData.SetInt(FRAMERATE_KEY, index);
        CachedFramerateIndex = index;
        RunFramerateIndex = null;
        SetupFramerate();
    }

    /// <summary>The step whose frame rate is <paramref name="framesPerSecond"/>, or −1 when no step has it.</summary>
    public static int FramerateIndexOf(int framesPerSecond) => Array.IndexOf(s_framerates, framesPerSecond);

    /// <summary>Sets this run's level and frame-rate step (null keeps the stored or default ones); neither is stored.</summary>
    public static void SetRunOverrides(int? qualityIndex, int? framerateIndex)
    {
        RunQualityIndex = qualityIndex is { } q ? QualitySettings.Clamp(q) : null;
        RunFramerateIndex = framerateIndex is { } f ? ClampFramerateIndex(f) : null;
    }

    /// <summary>Forgets the cached level, so the next read goes back to the store or the device.</summary>
    public static void ForgetCachedQuality() => CachedQualityIndex = -1;

    /// <summary>Forgets caches, run overrides and listeners (a new run in the same process, and tests); the device stays.</summary>
    public static void ResetForNewRun()
    {
        CachedQualityIndex = -1;
        CachedFramerateIndex = -1;
        RunQualityIndex = null;
        RunFramerateIndex = null;
        OnQualityIndexChanged = static _ => { };
    }

    private static int ClampFramerateIndex(long index) => (int)Math.Clamp(index, 0, s_framerates.Length - 1);
}
