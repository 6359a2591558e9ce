using System.Text.Json;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// Builds the serializer's metadata for every file the start-up reads or writes (definitions,
/// scenarios, formations, levels, saved records) on a worker, once per process, while the
/// start-up scene shows. The first read of each kind costs tens of milliseconds of reflection;
/// done here it never stalls a frame. The main thread still reads every file itself, in the same
/// frames as before: this only makes those reads quick.
/// </summary>
public static class JsonWarmUp
{
    private static readonly Lock s_gate = new();
    private static Task? s_running;

    /// <summary>Starts the warm-up on a worker (once per process) and returns it.</summary>
    public static Task Start()
    {
        lock (s_gate)
        {
            // Two workers side by side: the saved records are wanted as the main scene wakes, the
            // content files a few frames later.
            return s_running ??= Task.WhenAll(Task.Run(WarmRecords), Task.Run(WarmContent));
        }
    }

    private static void WarmRecords()
    {
        Warm<SaveController.GeneralSave>(PersistentData.serializerSettings);
        Warm<SaveController.SettingsSave>(PersistentData.serializerSettings);
        Warm<SaveController.PlayerSave>(PersistentData.serializerSettings);
        Warm<SaveController.TutorialSave>(PersistentData.serializerSettings);
    }

    private static void WarmContent()
    {
        Warm<StatusEffectsFile>(GameJson.Content);
        Warm<AbilitiesFile>(GameJson.Content);
        Warm<UnitsFile>(GameJson.Content);
        Warm<ScenarioCatalogueFile>(GameJson.Content);
        Warm<ScenarioData>(GameJson.Content);
        Warm<UnitGridData>(GameJson.Content);
        Warm<LevelFile>(GameJson.Content);
    }

    private static void Warm<T>(JsonSerializerOptions options)
        where T : new()
    {
        try
        {
            var value = GameJson.Deserialize<T>("{}", options) ?? new T();
            _ = GameJson.Serialize(value, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Only a head start: the real read reports any problem with the file.
        }
    }
}
