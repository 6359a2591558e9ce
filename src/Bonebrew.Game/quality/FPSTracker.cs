using System.Globalization;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Color = Bonebrew.Engine.Rendering.Color;

namespace Bonebrew.Game.Quality;

/// <summary>
/// Measures the frame rate in one-second samples (the last six are kept) from the level's start
/// until its end or the tuned time limit, and then, unless a quality level was chosen already,
/// stores the level the measurement suggests: high when the average reached the tuned minimum.
/// The last measurement of the run is kept for the run report.
/// </summary>
public sealed class FPSTracker : Component
{
    public const bool DISPLAY_FPS = true;
    public const float updateTimeout = 1.0f;
    public const int SampleCount = 6;
    public const string DisplayTemplate = "cur: {0} avg: {1} BadFps: {2}";
    public const string RateTemplate = "<color=#{0}> {1:0.0}</color>";

    private static readonly Color s_yellow = new(1f, 235f / 255f, 4f / 255f);

    public Text? fpsDisplay;
    public int countFrames;
    public float updateTimer;
    public float totalTime;
    public int fpsArrayIndex;
    public readonly float[] fpsArray = new float[SampleCount];
    public bool started;

    private GameManager? _hooked;
    private Action? _onStarted;
    private Action<LevelResult>? _onEnded;

    /// <summary>The average of the run's last measurement; 0 before any sample.</summary>
    public static float RunAverageFps { get; private set; }

    /// <summary>How many one-second samples the run's last measurement holds.</summary>
    public static int RunSampleCount { get; private set; }

    /// <summary>The level the run's measurement chose, or null when it chose nothing (a level was already chosen, or there were no samples).</summary>
    public static int? RunDecision { get; private set; }

    /// <summary>The rate of the newest sample; 0 before any.</summary>
    public float CurrentFps { get; private set; }

    /// <summary>Shows the rates on <paramref name="label"/>.</summary>
    public void Setup(Text? label) => fpsDisplay = label;

    /// <summary>Back to the automatic choice: the stored level and its cached copy are forgotten, and the samples cleared.</summary>
    public void Reset()
    {
        PersistentData.Store.DeleteKey(GameQuality.QUALITY_KEY);
        // Without this the cached level would keep answering as if the choice were still stored.
        GameQuality.ForgetCachedQuality();
        started = false;
        countFrames = 0;
        updateTimer = 0f;
        totalTime = 0f;
        fpsArrayIndex = 0;
        CurrentFps = 0f;
        Array.Clear(fpsArray);
    }

    /// <summary>Starts measuring from an empty set of samples.</summary>
    public void StartCalculating()
    {
        countFrames = 0;
        updateTimer = 0f;
        totalTime = 0f;
        fpsArrayIndex = 0;
        Array.Clear(fpsArray);
        started = true;
    }

    /// <summary>Listens to the level: its start begins a measurement, its end finishes it.</summary>
    public void HookEvents()
    {
        var manager = The.GameManager;
        if (manager == null || manager == _hooked)
        {
            return;
        }

        UnhookEvents();
        _hooked = manager;
        manager.LevelStarted += _onStarted ??= () => OnControlsToggled(true);
        manager.LevelEnded += _onEnded ??= _ => CalculateResults();
    }

    /// <summary>Controls switched on (the level started): a measurement begins.</summary>
    public void OnControlsToggled(bool value)
    {
        if (value && !started)
        {
            StartCalculating();
        }
    }

    /// <summary>The cauldron levelled up: the measurement ends.</summary>
    public void OnCauldronLvlUp(int lvl)
    {
        if (started)
        {
            CalculateResults();
        }
    }

    /// <summary>
    /// Stops measuring and, when no level was chosen yet (stored, or given for this run) and there is
    /// at least one sample, stores the suggested level.
    /// </summary>
    public void CalculateResults()
    {
        started = false;
        var average = AverageFps();
        RunAverageFps = average;
        RunSampleCount = Samples();
        RunDecision = null;
        if (RunSampleCount == 0 || GameQuality.HasQualityOverride() || GameQuality.RunQualityIndex != null)
        {
            return;
        }

        var level = average >= GlobalSettings.QualityMinFps() ? 1 : 0;
        RunDecision = level;
        GameQuality.SetSuggestedQuality(level);
    }

    public bool IsActive() => started;

    /// <summary>Whether the measured average is under the tuned minimum; false while nothing was measured.</summary>
    public bool IsLow() => Samples() > 0 && AverageFps() < GlobalSettings.QualityMinFps();

    /// <summary>The mean of the samples taken; 0 when there are none.</summary>
    public float AverageFps()
    {
        var sum = 0f;
        var count = 0;
        foreach (var sample in fpsArray)
        {
            if (sample > 0f)
            {
                sum += sample;
                count++;
            }
        }

        return count == 0 ? 0f : sum / count;
    }

    /// <summary>The display's colour for a rate: red at 0, yellow at 30, green from 60.</summary>
    public static Color RateColor(float fps) => fps < 30f
        ? Color.Lerp(new Color(1f, 0f, 0f), s_yellow, Math.Clamp(fps / 30f, 0f, 1f))
        : Color.Lerp(s_yellow, new Color(0f, 1f, 0f), Math.Clamp((fps - 30f) / 30f, 0f, 1f));

    /// <summary>The display's text for a current and an average rate.</summary>
    public static string DisplayText(float current, float average, bool low) => string.Format(
        CultureInfo.InvariantCulture,
        DisplayTemplate,
        Rate(current),
        Rate(average),
        low ? "True" : "False");

    /// <summary>Forgets the run's measurement (a new run in the same process, and tests).</summary>
    public static void ResetForNewRun()
    {
        RunAverageFps = 0f;
        RunSampleCount = 0;
        RunDecision = null;
    }

    protected override void Start() => HookEvents();

    protected override void OnEnable()
    {
        if (_hooked == null && The.GameManager != null)
        {
            HookEvents();
        }
    }

    protected override void OnDisable() => UnhookEvents();

    protected override void Update()
    {
        if (!started)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        countFrames++;
        updateTimer += dt;
        totalTime += dt;
        if (updateTimer > updateTimeout)
        {
            CurrentFps = countFrames / updateTimer;
            fpsArray[fpsArrayIndex] = CurrentFps;
            fpsArrayIndex = (fpsArrayIndex + 1) % SampleCount;
            countFrames = 0;
            updateTimer = 0f;
            RunAverageFps = AverageFps();
            RunSampleCount = Samples();
            if (DISPLAY_FPS && fpsDisplay != null)
            {
                fpsDisplay.Value = DisplayText(CurrentFps, AverageFps(), IsLow());
            }
        }

        var limit = GlobalSettings.QualityTimer();
        if (limit > 0 && totalTime >= limit)
        {
            CalculateResults();
        }
    }

    private static string Rate(float fps)
    {
        var c = RateColor(fps);
        return string.Format(CultureInfo.InvariantCulture, RateTemplate, c.ToHexRgb() + "FF", fps);
    }

    private int Samples()
    {
        var count = 0;
        foreach (var sample in fpsArray)
        {
            if (sample > 0f)
            {
                count++;
            }
        }

        return count;
    }

    private void UnhookEvents()
    {
        if (_hooked == null)
        {
            return;
        }

        if (_onStarted != null)
        {
            _hooked.LevelStarted -= _onStarted;
        }

        if (_onEnded != null)
        {
            _hooked.LevelEnded -= _onEnded;
        }

        _hooked = null;
    }
}
