/*
 * Turns the finished run's RunStats into one indented JSON object. TryWrite hands Write to
 * OutputFile as a callback, which supplies the temporary stream and does the rename; RunCommand
 * calls it after disposing the session and settling the failure text, since disposal fills in the
 * levels, quality and saves figures read here. Write goes through a single forward-only writer
 * from top to bottom, so the order of statements is the order of the keys. Sections with nothing
 * to tell are left out instead of being written as null.
 */
using System.Text.Json;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// Writes the <c>--report</c> JSON: frames, levels played and their results, the interface sounds
/// asked for, timings, errors logged. The file is written beside its target and renamed over it,
/// so a reader never sees half a report.
/// </summary>
internal static class RunReportWriter
{
    /// <summary>Writes the report; a file that cannot be written is logged and reported as false.</summary>
    public static bool TryWrite(string path, RunStats stats, bool nativeLibraryLoaded) =>
        OutputFile.TryWrite(path, "Report", stream => Write(stream, stats, nativeLibraryLoaded));

    /// <summary>
    /// Needs statistics that no longer change and finite numbers, because Utf8JsonWriter throws on
    /// NaN and infinity. The stream stays open for the caller to close.
    /// </summary>
    public static void Write(Stream stream, RunStats stats, bool nativeLibraryLoaded)
    {
        var errors = new List<LogMessage>();
        stats.CopyErrors(errors);
        // Buffers its text and flushes it when disposed on return, which has to happen before the
        // caller closes the stream and renames the file.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("mode", stats.Mode);
        json.WriteString("startScene", stats.StartScene);
        json.WriteNumber("frames", stats.Frames);
        // Derived from the failure text, so the flag and the message can't disagree. A run may end
        // with a failing exit code and still say true here if the host returned that code without
        // a failure being recorded.
        json.WriteBoolean("succeeded", stats.Failure == null);
        if (stats.Failure != null)
        {
            json.WriteString("failure", stats.Failure);
        }

        json.WriteNumber("simulatedSeconds", Math.Round(stats.SimulatedSeconds, 6));

        // A run without levels (the showcase) says so with an empty list.
        json.WriteStartArray("levels");
        foreach (var level in stats.Levels)
        {
            json.WriteStartObject();
            json.WriteNumber("level", level.Level);
            json.WriteString("result", level.Result);
            json.WriteString("reason", level.Reason);
            json.WriteNumber("seconds", Math.Round(level.Seconds, 3));
            // Cause and file are left out when empty, whereas result and reason are written for
            // each level even if they say nothing.
            if (level.Cause.Length > 0)
            {
                json.WriteString("cause", level.Cause);
            }

            if (level.File.Length > 0)
            {
                json.WriteString("file", level.File);
            }

            // A missing key means that no units were recruited, so readers should treat absence as
            // zero.
            if (level.UnitsRecruited > 0)
            {
                json.WriteNumber("unitsRecruited", level.UnitsRecruited);
            }

            if (level.Hero is { } hero)
            {
                json.WriteStartObject("hero");
                json.WriteNumber("spawns", hero.spawns);
                json.WriteNumber("deaths", hero.deaths);
                json.WriteNumber("kills", hero.kills);
                json.WriteNumber("damageDealt", hero.damageDealt);
                json.WriteNumber("damageTaken", hero.damageTaken);
                json.WriteNumber("distanceWalked", Math.Round(hero.distanceWalked, 2));
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();

        // What the interface would have played (voices and stings by name), in order.
        json.WriteStartArray("interfaceSounds");
        foreach (var sound in stats.InterfaceSounds)
        {
            json.WriteStringValue(sound);
        }

        json.WriteEndArray();

        json.WriteStartObject("timings");
        json.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 6));
        json.WriteNumber("simulatedSeconds", Math.Round(stats.SimulatedSeconds, 6));
        // With no frames the division would give infinity or NaN, which the writer refuses, so the
        // mean is reported as 0. Otherwise it is wall time per frame: 2 seconds over 120 frames
        // gives 16.6667.
        json.WriteNumber("meanFrameMilliseconds", stats.Frames == 0 ? 0 : Math.Round(stats.WallSeconds * 1000.0 / stats.Frames, 4));
        json.WriteNumber("maxFrameMilliseconds", Math.Round(stats.MaxFrameSeconds * 1000.0, 4));
        json.WriteNumber("maxLoadingFrameMilliseconds", Math.Round(stats.MaxLoadingFrameSeconds * 1000.0, 4));
        json.WriteNumber("maxFrameAfterLevelStartMilliseconds", Math.Round(stats.MaxFrameAfterLevelStartSeconds * 1000.0, 4));
        json.WriteEndObject();

        if (stats.Quality is { } quality)
        {
            // What the run drew at and the frame rate the game measured (one-second samples from the level's start).
            json.WriteStartObject("quality");
            json.WriteNumber("level", quality.Level);
            json.WriteString("levelName", quality.LevelName);
            json.WriteBoolean("lowQualityKeyword", quality.LowQualityKeyword);
            json.WriteNumber("targetFrameRate", quality.TargetFrameRate);
            json.WriteBoolean("vsync", quality.VSync);
            json.WriteNumber("frameRateStep", quality.FramerateStep);
            json.WriteNumber("measuredFps", Math.Round(quality.MeasuredFps, 2));
            json.WriteNumber("fpsSamples", quality.FpsSamples);
            // Absent when the measurement chose no level, which keeps that case apart from a
            // chosen level of 0.
            if (quality.DecidedLevel is { } decided)
            {
                json.WriteNumber("measurementChoseLevel", decided);
            }

            json.WriteEndObject();
        }

        // RunSession captures this on disposal when the run plays the game, so a showcase run has
        // no such section.
        if (stats.Corruption is { } corruption)
        {
            json.WriteStartObject("corruption");
            WriteZone(json, "player", corruption.PlayerCenter, corruption.PlayerRadius);
            WriteZone(json, "enemy", corruption.EnemyCenter, corruption.EnemyRadius);
            json.WriteStartObject("corruptibles");
            json.WriteNumber("total", corruption.Corruptibles);
            json.WriteNumber("neutral", corruption.Neutral);
            json.WriteNumber("mixed", corruption.Mixed);
            json.WriteNumber("corrupted", corruption.Corrupted);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        if (stats.Publisher is { } publisher)
        {
            json.WriteStartObject("publisher");
            json.WriteString("consent", publisher.Consent);
            json.WriteString("configSource", publisher.ConfigSource);
            json.WriteBoolean("initialized", publisher.Initialized);
            json.WriteNumber("analyticsEventsRecorded", publisher.EventsRecorded);
            json.WriteNumber("analyticsEventsSent", publisher.EventsSent);
            json.WriteNumber("analyticsEventsQueued", publisher.EventsQueued);
            json.WriteEndObject();
        }

        // Null drops the section, while an empty list still writes it, with both totals at 0 and
        // no level entries.
        if (stats.Ads is { } ads)
        {
            json.WriteStartObject("ads");
            // Totals are summed from the same entries listed below, so they agree with them. Two
            // levels with 1 and 3 ads shown give 4.
            json.WriteNumber("adsShown", ads.Sum(static level => level.AdsShown));
            json.WriteNumber("rewardsGranted", ads.Sum(static level => level.RewardsGranted));
            json.WriteStartArray("levels");
            foreach (var level in ads)
            {
                json.WriteStartObject();
                json.WriteNumber("level", level.Level);
                json.WriteNumber("adsShown", level.AdsShown);
                json.WriteNumber("interstitials", level.Interstitials);
                json.WriteNumber("rewardsGranted", level.RewardsGranted);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteNumber("warningCount", stats.WarningCount);
        json.WriteNumber("errorCount", stats.ErrorCount);
        json.WriteStartArray("errors");
        foreach (var error in errors)
        {
            json.WriteStartObject();
            // Any kind other than an exception is reported as "error".
            json.WriteString("kind", error.Kind == LogKind.Exception ? "exception" : "error");
            json.WriteString("text", error.Text);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        // The source stays empty unless the run opened a store. A store kept in memory has no
        // file, so it shows "memory" as its source and no path.
        if (stats.StoreLoadedFrom.Length > 0)
        {
            // The saves: which file, what the run started from, and any damaged file it kept aside.
            json.WriteStartObject("store");
            if (stats.StorePath != null)
            {
                json.WriteString("path", stats.StorePath);
            }

            json.WriteString("loadedFrom", stats.StoreLoadedFrom);
            json.WriteStartArray("damagedCopies");
            foreach (var copy in stats.StoreDamagedCopies)
            {
                json.WriteStringValue(copy);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        if (stats.ScreenshotPath != null)
        {
            json.WriteString("screenshot", stats.ScreenshotPath);
        }

        if (stats.Audio is { } audio)
        {
            // The summary writes through the same open writer, so it must add named properties and
            // close whatever it opens; the keys that follow belong to the root object.
            audio.WriteTo(json);
        }

        // The path is set after the recording was written successfully, so a recording that failed
        // leaves no entry here.
        if (stats.RecordedAudioPath != null)
        {
            json.WriteStartObject("recordedAudio");
            json.WriteString("path", stats.RecordedAudioPath);
            json.WriteNumber("frames", stats.RecordedAudioFrames);
            // The cast keeps the fraction: frames equal to half the sample rate give 0.5, where
            // whole-number division would give 0.
            json.WriteNumber("seconds", Math.Round(stats.RecordedAudioFrames / (double)Bonebrew.Engine.Audio.AudioMixer.SampleRate, 6));
            json.WriteEndObject();
        }

        if (stats.Replay != null)
        {
            Replays.ReplayReport.Write(json, stats.Replay);
        }

        // False can also mean that the platform has no maps file for the probe to read, not just
        // that the library stayed unloaded.
        json.WriteBoolean("nativeLibraryLoaded", nativeLibraryLoaded);
        json.WriteEndObject();
    }

    /// <summary>
    /// Adds a named object, so the writer must be inside an open object when this is called. The
    /// centre is an array in x, y, z order, rounded to three decimals: 1.23456 becomes 1.235.
    /// </summary>
    private static void WriteZone(Utf8JsonWriter json, string name, System.Numerics.Vector3 centre, float radius)
    {
        json.WriteStartObject(name);
        json.WriteStartArray("center");
        json.WriteNumberValue(Math.Round(centre.X, 3));
        json.WriteNumberValue(Math.Round(centre.Y, 3));
        json.WriteNumberValue(Math.Round(centre.Z, 3));
        json.WriteEndArray();
        json.WriteNumber("radius", Math.Round(radius, 3));
        json.WriteEndObject();
    }


}
