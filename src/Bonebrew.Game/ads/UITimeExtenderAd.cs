/*
 * Runs a rewarded-ad offer driven by the level timer. Build makes the widget with its button
 * hidden, and Setup must then supply a timer and load the thresholds before Update does anything.
 * Update compares the time left with those thresholds and calls Show, Pulse and Hide, while the
 * flags keep each from starting again on later frames. A click goes through OnWatchAd to the ad
 * controller, which reports back to OnAdWatched, where the seconds are added and the offer closed.
 * Slides and pulse share the widget as tween target, so one Kill stops them together.
 */
using System.Globalization;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.UI;
using VantorSpace;

namespace Bonebrew.Game.Ads;

/// <summary>
/// Offers extra level time for a rewarded ad when the level timer runs low: it slides in, pulses
/// as time runs out, and slides away near the end or once watched.
/// </summary>
public sealed class UITimeExtenderAd : Component
{
    public const string NoAdText = "NO AD AVAILABLE";

#pragma warning disable IDE1006 // The documented field names.
    public Button? adTimeButton;
    public Text? toAdd;
    public Text? noAd;
    public LevelTimer? _levelTimer;
    /// <summary>
    /// Seconds left at which the offer appears. Show lowers it after a failed attempt, so it can
    /// drift below the configured value until Setup reloads it.
    /// </summary>
    public float _showTimer;
    public float _hideTimer;
    public float _pulseTimer;
    public bool _watched;
    /// <summary>
    /// Stays true after Hide, so an offer that has slid away does not return until Setup clears it.
    /// </summary>
    public bool _displayed;
    public bool _pulsing;
    public bool _hiding;
#pragma warning restore IDE1006

    private RectTransform? _widget;
    private LevelState? _state;
    private float _width = 260f;
    /// <summary>
    /// Resting position recorded by Build; slides start or end relative to it, and Setup restores
    /// it.
    /// </summary>
    private Vector2 _place;

    /// <summary>Extensions granted in this level.</summary>
    public int Extensions { get; private set; }

    /// <summary>
    /// Still true during the slide out, because the button is deactivated only when that tween
    /// completes; Update therefore checks _hiding as well.
    /// </summary>
    public bool ButtonShown => adTimeButton is { SceneObject.ActiveSelf: true };

    /// <summary>The level whose time this offer extends; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    public static string AdId() => AdsController.AddTimePlacement;

    /// <summary>Builds the widget at the right edge of <paramref name="parent"/>, hidden.</summary>
    public static UITimeExtenderAd Build(Transform parent)
    {
        var root = SceneObject.Create<RectTransform>("TimeExtender", parent);
        root.AnchorMin = root.AnchorMax = new Vector2(1f, 0.3f);
        root.Pivot = new Vector2(1f, 0.5f);
        root.SizeDelta = new Vector2(260f, 110f);
        root.AnchoredPosition = new Vector2(-20f, 0f);
        var widget = root.SceneObject.AddComponent<UITimeExtenderAd>();
        widget._widget = root;
        widget._place = root.AnchoredPosition;
        var button = UIWidgets.LabelledButton(root.Transform, "AdTimeButton", string.Empty, 36f);
        button.GetComponent<RectTransform>()!.Stretch();
        widget.adTimeButton = button;
        // Fetched before the sign below is added, so the lookup cannot return the sign's text
        // instead of the duration.
        widget.toAdd = button.GetComponentInChildren<Text>(true);
        var sign = UIWidgets.Label(button.Transform, "AdSign", "WATCH AD", 20f);
        sign.Color = new Color(1f, 0.95f, 0.6f);
        UIWidgets.Place(sign.RectTransform, 0.5f, 0.85f, 240f, 26f);
        button.Click += widget.OnWatchAd;
        widget.noAd = UIWidgets.Label(root.Transform, "NoAd", NoAdText, 24f);
        UIWidgets.Place(widget.noAd.RectTransform, 0.5f, -0.2f, 260f, 40f);
        widget.noAd.SceneObject.SetActive(false);
        // Only the button is hidden. The root stays active, and the no-ad label hangs from the
        // root, so its visibility does not depend on the button's.
        button.SceneObject.SetActive(false);
        return widget;
    }

    /// <summary>"+1 MIN" for whole minutes, else "+m:ss".</summary>
    public static string FormatDuration(int seconds)
    {
        // Integer division and remainder: 120 gives 2 and 0, so "+2 MIN"; 90 gives 1 and 30, so
        // "+1:30"; 45 gives "+0:45".
        var minutes = seconds / 60;
        var rest = seconds % 60;
        return rest == 0
            ? "+" + minutes.ToString(CultureInfo.InvariantCulture) + " MIN"
            : "+" + minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Resets the offer for a timer. State is read here for the tuning values, so a specific level
    /// has to be assigned before this call.
    /// </summary>
    public void Setup(LevelTimer timer)
    {
        var config = State.Tuning;
        _levelTimer = timer;
        _watched = _displayed = _pulsing = _hiding = false;
        _showTimer = config.rewarded_add_time_appear_when_left;
        _hideTimer = config.rewarded_add_time_disappear_when_left;
        _pulseTimer = config.rewarded_add_time_pulse_when_left;
        // A threshold of zero or less turns the whole offer off.
        SceneObject.SetActive(_showTimer > 0);
        adTimeButton?.SceneObject.SetActive(false);
        if (_widget != null)
        {
            Tweens.Kill(_widget);
            _widget.AnchoredPosition = _place;
            _widget.Transform.LocalScale = Vector3.One;
        }

        if (toAdd != null)
        {
            toAdd.Value = FormatDuration(config.rewarded_add_time_seconds);
        }
    }

    protected override void Awake() => _state ??= LevelState.Current;

    protected override void Update()
    {
        if (_watched || _showTimer <= 0 || _levelTimer is not { IsDestroyed: false } timer)
        {
            return;
        }

        var left = timer.Remaining;
        // Zero would pass the threshold test below, so a reading of exactly zero is left alone and
        // starts nothing.
        if (left == 0f)
        {
            return;
        }

        if (left <= _showTimer && !_displayed)
        {
            Show();
        }

        // Runs after the show step, so an offer that appeared this frame can begin pulsing at
        // once.
        if (_pulseTimer > 0 && left <= _pulseTimer && !_pulsing && ButtonShown)
        {
            Pulse();
        }

        if (left <= _hideTimer && ButtonShown && !_hiding)
        {
            Hide();
        }
    }

    public void Show()
    {
        if (_displayed || _watched)
        {
            return;
        }

        if (!Publisher.RewardedAvailable(AdId()))
        {
            // With no ad ready, the next attempt waits until the timer has dropped further: a
            // threshold of 60 and a step of 10 give the next try at 50. Once the threshold reaches
            // zero or less, Update stops trying.
            _showTimer -= State.Tuning.rewarded_add_time_try_again_timer;
            return;
        }

        _displayed = true;
        _hiding = false;
        adTimeButton?.SceneObject.SetActive(true);
        if (adTimeButton != null)
        {
            adTimeButton.Interactable = true;
        }

        if (_widget is { } widget)
        {
            widget.AnchoredPosition = _place + new Vector2(_width, 0f);
            Tweens.To(() => widget.AnchoredPosition, value => widget.AnchoredPosition = value, _place, 0.25f).SetEase(Ease.OutBack).SetTarget(widget);
        }
    }

    public void Pulse()
    {
        _pulsing = true;
        if (_widget is not { } widget)
        {
            return;
        }

        // Two beats, each jumping to 1.05 and easing back to 1, then a rest. One loop lasts 0.2 +
        // 0.1 + 0.2 + 0.25 + 1 = 1.75 seconds and repeats until the widget's tweens are killed.
        var sequence = Tweens.Sequence();
        sequence.Append(Scale(widget, 1.05f, 1f, 0.2f));
        sequence.Append(Scale(widget, 1f, 1f, 0.1f));
        sequence.Append(Scale(widget, 1.05f, 1f, 0.2f));
        sequence.Append(Scale(widget, 1f, 1f, 0.25f));
        sequence.AppendInterval(1f);
        sequence.SetLoops(-1);
        sequence.SetTarget(widget);
    }

    private static Tween Scale(RectTransform widget, float from, float to, float seconds) =>
        Tweens.Value(from, to, seconds, value => widget.Transform.LocalScale = new Vector3(value));

    public void Hide()
    {
        _hiding = true;
        if (_widget != null)
        {
            // Ends the endless pulse and any slide in progress; the scale is then reset because
            // the pulse may have stopped partway.
            Tweens.Kill(_widget);
            _widget.Transform.LocalScale = Vector3.One;
        }

        if (adTimeButton != null)
        {
            adTimeButton.Interactable = false;
        }

        var button = adTimeButton;
        if (_widget is { } widget)
        {
            Tweens.To(() => widget.AnchoredPosition, value => widget.AnchoredPosition = value, _place + new Vector2(_width, 0f), 0.25f).SetEase(Ease.InBack).SetTarget(widget)
                .OnComplete(() => button?.SceneObject.SetActive(false));
        }
        else
        {
            button?.SceneObject.SetActive(false);
        }
    }

    public void OnWatchAd()
    {
        // The pattern also rejects a missing timer.
        if (_watched || _levelTimer is not { HasEnded: false })
        {
            return;
        }

        if (Publisher.RewardedAvailable(AdId()))
        {
            AdsController.ShowRewarded(AdId(), OnAdWatched);
            return;
        }

        if (noAd is { } label)
        {
            var target = label.RectTransform;
            Tweens.Kill(target);
            label.SceneObject.SetActive(true);
            target.SizeDelta = target.SizeDelta with { Y = 0f };
            label.Color = label.Color with { A = 1f };
            Tweens.To(() => target.SizeDelta.Y, y => target.SizeDelta = target.SizeDelta with { Y = y }, 80f, 1f).SetEase(Ease.OutSine).SetTarget(target)
                .OnComplete(() => label.SceneObject.SetActive(false));
            var fade = Tweens.To(() => label.Color.A, a => label.Color = label.Color with { A = a }, 0f, 0.25f).SetEase(Ease.InOutSine).SetTarget(target);
            // Fading starts at 0.75 and lasts 0.25, so it ends together with the one-second growth
            // that then hides the label.
            fade.SetDelay(0.75f);
        }
    }

    public void OnAdWatched(bool success)
    {
        // The level may have been torn down while the ad was showing, so both this component and
        // the timer are checked again.
        if (!success || IsDestroyed || _levelTimer is not { IsDestroyed: false } timer)
        {
            return;
        }

        if (timer.HasEnded)
        {
            // The game is held still while an ad shows, so this cannot happen in play; if it does, say so rather than pretend.
            Log.Warning("Ads: a time extension was earned after the level had already ended; it cannot be given.");
            return;
        }

        timer.extraSeconds += State.Tuning.rewarded_add_time_seconds;
        Extensions++;
        _watched = true;
        // Called directly because Update returns early once _watched is set.
        Hide();
    }
}
