using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The level timer of the status display: the time left as minutes and seconds ("1:05"), red below
/// the red threshold, pulsing below the pulse threshold, the enemy warning and the objective ribbon
/// on the level clock, and the count-up of a rewarded extension. When bound to the level's
/// <see cref="LevelTimer"/> (<see cref="source"/>) its length follows that timer, which is the one
/// that ends the level; an extension lengthens both.
/// </summary>
public sealed class UILevelTimer : Component
{
    /// <summary>Scale the pulse reaches.</summary>
    public const float PulseScale = 1.25f;

    /// <summary>Seconds of one way of the pulse.</summary>
    public const float PulseHalf = 0.25f;

    /// <summary>Seconds of an extension's count-up.</summary>
    public const float CountUpTime = 1f;

    // PERF: the texts of whole seconds are made once each, so the timer allocates nothing per frame.
    private static readonly Dictionary<int, string> s_texts = [];

    private Action? _callback;
    private float _timeRemaining;
    private float _timer;
    private float _redTextThreshold;
    private float _pulseThreshold;
    private bool _redTextThresholdReached;
    private bool _pulseTextThresholdReached;
    private bool _enemyWarningShown;
    private bool _objectiveShown;
    private bool _updating = true;
    private bool _initialized;
    private bool _timeUp;
    private int _shownSecond = -1;
    private float _pulseTime;
    private bool _countingUp;
    private float _countUpTime;
    private float _countFrom;
    private float _countTo;

    /// <summary>Level clock after which the enemy warning shows. Default 2400.</summary>
    public float warningAfterSeconds = 2400f;

    /// <summary>Level clock after which the objective ribbon shows (levels after the first). Default 5.</summary>
    public float objectiveAfterSeconds = 5f;

    /// <summary>The minutes and seconds.</summary>
    public Text? text;

    /// <summary>"LEVEL N".</summary>
    public Text? levelText;

    /// <summary>The enemy warning and the objective ribbon; either may be missing.</summary>
    public SceneObject? warning;

    public SceneObject? objective;

    /// <summary>The level's own timer, whose length this one shows; none in a bare test.</summary>
    public LevelTimer? source;

    /// <summary>Where the warning and ribbon sounds go; none keeps them silent.</summary>
    public IUIAudio? audio;

    /// <summary>Seconds left, never below 0.</summary>
    public float Remaining => Math.Max(0f, _timeRemaining);

    /// <summary>The level's length, extensions included.</summary>
    public float Length => _timer;

    public bool IsInitialized => _initialized;

    /// <summary>True once the time ran out (the callback has been called).</summary>
    public bool IsTimeUp => _timeUp;

    /// <summary>True once the text turned red.</summary>
    public bool IsRed => _redTextThresholdReached;

    /// <summary>True while the text pulses.</summary>
    public bool IsPulsing => _pulseTextThresholdReached;

    /// <summary>True while an extension counts up.</summary>
    public bool IsCountingUp => _countingUp;

    /// <summary>The minutes-and-seconds text of <paramref name="seconds"/> left: ⌊s ÷ 60⌋ ":" ⌊s mod 60⌋ in two digits; never negative.</summary>
    public static string Format(float seconds)
    {
        var whole = float.IsNaN(seconds) || seconds <= 0f ? 0 : seconds >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(seconds);
        if (!s_texts.TryGetValue(whole, out var value))
        {
            value = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
            s_texts[whole] = value;
        }

        return value;
    }

    /// <summary>Starts the timer: <paramref name="seconds"/> long, red and pulsing below the thresholds, <paramref name="callback"/> once when the time is up.</summary>
    public void Init(float seconds, float redTextThreshold, float pulseThreshold, Action? callback)
    {
        _timer = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        _redTextThreshold = redTextThreshold;
        _pulseThreshold = pulseThreshold;
        _callback = callback;
        _initialized = true;
        _updating = true;
        _timeUp = false;
        _redTextThresholdReached = false;
        _pulseTextThresholdReached = false;
        _enemyWarningShown = false;
        _objectiveShown = false;
        _countingUp = false;
        _shownSecond = -1;
        ResetLook();
        if (levelText != null)
        {
            levelText.Value = "LEVEL " + SaveController.General.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        warning?.SetActive(false);
        objective?.SetActive(false);
        _timeRemaining = _timer - GameTime.TimePassed;
        Refresh();
    }

    /// <summary>
    /// Adds <paramref name="extra"/> whole seconds: the thresholds are re-armed, the text turns white
    /// and still, and counts up to the new time in <see cref="CountUpTime"/>. Once the time is up the
    /// level has ended and nothing can be added: false, so the caller keeps the reward it would lose.
    /// </summary>
    public bool ExtendTimer(float extra)
    {
        if (!_initialized || _timeUp || !float.IsFinite(extra) || extra <= 0f)
        {
            if (_timeUp)
            {
                Log.Warning($"`{SceneObject.Name}`: a time extension of {extra} s came after the time ran out; it was not used.");
            }

            return false;
        }

        var whole = MathF.Floor(extra);
        var clock = GameTime.TimePassed;
        _countFrom = Math.Max(0f, _timer - clock);
        _timer += whole;
        if (source != null)
        {
            source.extraSeconds += whole;
        }

        _countTo = Math.Max(0f, _timer - clock);
        _redTextThresholdReached = false;
        _pulseTextThresholdReached = false;
        ResetLook();
        _countingUp = true;
        _countUpTime = 0f;
        return true;
    }

    protected override void Update()
    {
        if (!_initialized)
        {
            return;
        }

        if (_pulseTextThresholdReached && text != null)
        {
            // Back and forth between 1 and the pulse scale, each way in a quarter second.
            _pulseTime += Engine.Clock.FrameDeltaTime;
            var phase = _pulseTime / PulseHalf;
            var leg = (int)MathF.Floor(phase);
            var t = phase - leg;
            var eased = EaseFunctions.Evaluate(Ease.InOutSine, (leg & 1) == 0 ? t : 1f - t);
            var scale = 1f + ((PulseScale - 1f) * eased);
            text.RectTransform.Scale = new Vector2(scale, scale);
        }

        if (!_updating)
        {
            return;
        }

        var clock = GameTime.TimePassed;
        if (source is { } timer)
        {
            _timer = timer.Duration;
        }

        _timeRemaining = _timer - clock;
        if (_countingUp)
        {
            _countUpTime += Engine.Clock.FrameDeltaTime;
            var t = Math.Min(1f, _countUpTime / CountUpTime);
            ShowSeconds(_countFrom + ((_countTo - _countFrom) * t));
            if (t >= 1f)
            {
                _countingUp = false;
            }
        }
        else
        {
            Refresh();
        }

        if (_timer <= clock)
        {
            _updating = false;
            _timeUp = true;
            _timeRemaining = 0f;
            ShowSeconds(0f);
            _callback?.Invoke();
        }
    }

    private void Refresh()
    {
        var remaining = Remaining;
        ShowSeconds(remaining);
        var clock = GameTime.TimePassed;
        if (!_redTextThresholdReached && remaining < _redTextThreshold)
        {
            _redTextThresholdReached = true;
            if (text != null)
            {
                text.Color = Color.Red;
            }
        }

        if (!_pulseTextThresholdReached && remaining < _pulseThreshold)
        {
            _pulseTextThresholdReached = true;
            _pulseTime = 0f;
            if (text != null)
            {
                text.RectTransform.Scale = Vector2.One;
            }
        }

        if (!_enemyWarningShown && clock > warningAfterSeconds)
        {
            _enemyWarningShown = true;
            warning?.SetActive(true);
            audio?.PlayInterfaceSound("warning");
        }

        if (!_objectiveShown && SaveController.General.level > 2 && clock > objectiveAfterSeconds)
        {
            _objectiveShown = true;
            objective?.SetActive(true);
            audio?.PlayInterfaceSound("objectiveRibbon");
        }
    }

    private void ShowSeconds(float seconds)
    {
        var whole = seconds <= 0f || float.IsNaN(seconds) ? 0 : (int)MathF.Floor(seconds);
        if (whole == _shownSecond || text == null)
        {
            return;
        }

        _shownSecond = whole;
        text.Value = Format(whole);
    }

    private void ResetLook()
    {
        _shownSecond = -1;
        if (text != null)
        {
            text.Color = Color.White;
            text.RectTransform.Scale = Vector2.One;
        }
    }
}
