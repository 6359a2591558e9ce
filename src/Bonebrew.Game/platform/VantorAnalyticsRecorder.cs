using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using VantorSpace;

namespace Bonebrew.Game.Platform;

/// <summary>
/// Where the desktop's analytics events go: one JSON line per event in "analytics/events-DATE.jsonl"
/// of the data folder (a file a UTC day, the last <see cref="KeptDays"/> kept), and, when a
/// collector is set, a queue ("analytics/queue.jsonl", written whole on every change) that is
/// posted in batches with a growing retry delay and survives a restart. Identifiers (device,
/// advertising and external device id) never reach either file; a batch carries them in its
/// envelope only. Events reach it only with the player's consent; a refusal empties the queue.
/// </summary>
public sealed class VantorAnalyticsRecorder : IDisposable
{
    public const int KeptDays = 14;
    public const int BatchSize = 50;
    public const int MaxQueued = 5000;
    public const float MaxRetrySeconds = 60f;

    private static readonly string[] s_identifiers = ["device_id", "device_idfa", "external_device_id"];

    private readonly string? _folder;
    private readonly Uri? _collector;
    private readonly VantorWebPolicy _policy;
    private readonly TimeSpan _timeout;
    private readonly List<string> _queue = [];
    private Task<VantorWebResult>? _sending;
    private int _sendingCount;
    private double _nextAttempt;
    private float _retryDelay = 1f;
    private bool _consented;
    private bool _warned;
    private string _currentDay = string.Empty;

    /// <param name="dataFolder">The data folder; null keeps nothing on disk.</param>
    /// <param name="collector">Where batches are posted ("" for nowhere).</param>
    /// <param name="timeoutSeconds">Time-out of each post.</param>
    public VantorAnalyticsRecorder(string? dataFolder, string collector, float timeoutSeconds)
    {
        _folder = dataFolder == null ? null : Path.Combine(dataFolder, "analytics");
        _timeout = TimeSpan.FromSeconds(timeoutSeconds);
        if (!string.IsNullOrWhiteSpace(collector))
        {
            if (Uri.TryCreate(collector.Trim(), UriKind.Absolute, out var uri) && VantorWebPolicy.IsSafeScheme(uri))
            {
                _collector = uri;
            }
            else
            {
                Log.Error($"Analytics collector `{VantorWebPolicy.Describe(uri)}` refused: give an HTTPS address (HTTP only for loopback); events stay in the data folder.");
            }
        }

        _policy = new VantorWebPolicy([_collector?.AbsoluteUri]);
        LoadQueue();
    }

    /// <summary>Events written to the analytics files this run.</summary>
    public int RecordedCount { get; private set; }

    /// <summary>Events the collector accepted this run.</summary>
    public int SentCount { get; private set; }

    /// <summary>Events waiting for the collector.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Every event recorded this run, as written (identifiers removed), for reports and tests.</summary>
    public List<string> Recorded { get; } = [];

    public string? Folder => _folder;

    public string? QueuePath => _folder == null ? null : Path.Combine(_folder, "queue.jsonl");

    /// <summary>The consent popup's answer: yes lets the queue go out; no empties it for good.</summary>
    public void OnConsentAnswered(bool given)
    {
        _consented = given;
        if (!given)
        {
            _queue.Clear();
            if (QueuePath is { } path && File.Exists(path))
            {
                try
                {
                    File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Analytics queue `{path}` could not be removed: {e.Message}");
                }
            }
        }
    }

    /// <summary>Records one event handed over by the publisher layer.</summary>
    public void Record(string eventName, string payloadJson, string fps)
    {
        var line = Line(eventName, payloadJson, fps, CurrentUnixSeconds());
        Recorded.Add(line);
        RecordedCount++;
        Append(line);
        if (_collector != null)
        {
            _queue.Add(line);
            if (_queue.Count > MaxQueued)
            {
                _queue.RemoveRange(0, _queue.Count - MaxQueued);
            }

            SaveQueue();
        }
    }

    /// <summary>Once a frame: sends the next batch when one is due, and takes in the answer of the last.</summary>
    public void Pump()
    {
        var now = Bonebrew.Engine.Engine.Current?.Clock.Realtime ?? 0;
        if (_sending != null)
        {
            if (!_sending.IsCompleted)
            {
                return;
            }

            var result = _sending.IsCompletedSuccessfully ? _sending.Result : VantorWebResult.Failure("the post did not finish");
            _sending = null;
            if (result.Succeeded)
            {
                _queue.RemoveRange(0, Math.Min(_sendingCount, _queue.Count));
                SentCount += _sendingCount;
                SaveQueue();
                _retryDelay = 1f;
                _warned = false;
                _nextAttempt = now;
            }
            else
            {
                if (!_warned)
                {
                    Log.Warning($"Analytics: the collector did not take a batch ({result.Error}); retrying with a growing delay, events stay queued.");
                    _warned = true;
                }

                _nextAttempt = now + _retryDelay;
                _retryDelay = Math.Min(_retryDelay * 2f, MaxRetrySeconds);
            }
        }

        if (!_consented || _collector == null || _queue.Count == 0 || now < _nextAttempt)
        {
            return;
        }

        _sendingCount = Math.Min(BatchSize, _queue.Count);
        _sending = VantorWeb.PostJsonAsync(_collector, Batch(_sendingCount), null, _policy, _timeout, 64 * 1024);
    }

    /// <summary>Writes the queue out (also done after every change).</summary>
    public void Flush() => SaveQueue();

    public void Dispose() => SaveQueue();

    /// <summary>One event's line: the time, the name, the frame-rate text and the payload without identifiers.</summary>
    public static string Line(string eventName, string payloadJson, string fps, long unixSeconds)
    {
        JsonNode? payload;
        try
        {
            payload = JsonNode.Parse(payloadJson);
        }
        catch (JsonException)
        {
            payload = null;
        }

        if (payload is JsonObject fields)
        {
            foreach (var key in s_identifiers)
            {
                fields.Remove(key);
            }
        }

        var line = new JsonObject
        {
            ["time"] = unixSeconds,
            ["event"] = eventName,
            ["fps"] = fps,
            ["payload"] = payload ?? new JsonObject(),
        };
        return line.ToJsonString();
    }

    private string Batch(int count)
    {
        var events = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            events.Add(JsonNode.Parse(_queue[i]));
        }

        var body = new JsonObject
        {
            ["device_id"] = VantorManager.deviceId,
            ["device_idfa"] = VantorManager.deviceIDFA,
            ["external_device_id"] = VantorManager.externalDeviceId,
            ["events"] = events,
        };
        return body.ToJsonString();
    }

    private static long CurrentUnixSeconds() => Bonebrew.Engine.Engine.Current?.Clock.UnixSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private void Append(string line)
    {
        if (_folder == null)
        {
            return;
        }

        var day = DateTimeOffset.FromUnixTimeSeconds(CurrentUnixSeconds()).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(_folder);
            File.AppendAllText(Path.Combine(_folder, "events-" + day + ".jsonl"), line + "\n", new UTF8Encoding(false));
            if (day != _currentDay)
            {
                _currentDay = day;
                PruneOldDays();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics file in `{_folder}` could not be written: {e.Message}");
        }
    }

    private void PruneOldDays()
    {
        var files = Directory.GetFiles(_folder!, "events-*.jsonl");
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length - KeptDays; i++)
        {
            File.Delete(files[i]);
        }
    }

    private void LoadQueue()
    {
        if (QueuePath is not { } path || !File.Exists(path))
        {
            return;
        }

        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                if (IsEventLine(line))
                {
                    _queue.Add(line);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics queue `{path}` could not be read: {e.Message}");
        }
    }

    private void SaveQueue()
    {
        if (QueuePath is not { } path || (_queue.Count == 0 && !File.Exists(path)))
        {
            return;
        }

        try
        {
            var text = new StringBuilder();
            foreach (var line in _queue)
            {
                text.Append(line).Append('\n');
            }

            VantorFiles.WriteWhole(path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics queue `{path}` could not be written: {e.Message}");
        }
    }

    private static bool IsEventLine(string line)
    {
        if (line.Length == 0)
        {
            return false;
        }

        try
        {
            return JsonNode.Parse(line) is JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
