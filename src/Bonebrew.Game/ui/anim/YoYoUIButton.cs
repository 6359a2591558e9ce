/*
 * Pulses a button's scale by hand in Update, without a tween object. Play sets a clock back by the
 * delay, and each frame Update turns that clock into a position between the resting and peak
 * scale. Stop writes the resting scale back, so that scale must be remembered before either runs;
 * Awake, OnEnable or SetInitialScaleAndPlay does this.
 */
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Anim;

/// <summary>An endless pulse of a button's scale to <see cref="amount"/> and back, each way in <see cref="time"/>, after <see cref="delay"/>.</summary>
public sealed class YoYoUIButton : UIButtonAnimation
{
    public float amount = 1.05f;

    public float time = 0.4f;

    /// <summary>Scale relative to the remembered scale.</summary>
    public bool relative;

    public bool playOnEnable = true;

    public float delay;

    public Ease ease = Ease.InOutSine;

    public bool timeIndependant = true;

    private bool _playing;
    private float _elapsed;
    private Vector2 _initialScale = Vector2.One;
    private bool _remembered;

    public override bool IsPlaying => _playing;

    public Vector2 InitialScale => _initialScale;

    public override void Play()
    {
        if (_playing || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Stop();
        _playing = true;
        _elapsed = -delay;
    }

    public override void Stop()
    {
        _playing = false;
        Rect.Scale = _initialScale;
    }

    /// <summary>Takes <paramref name="scale"/> as the scale to pulse from, then plays.</summary>
    public void SetInitialScaleAndPlay(Vector2 scale)
    {
        _initialScale = scale;
        _remembered = true;
        // Cleared because Play returns early while a pulse runs, which would leave the old clock
        // going.
        _playing = false;
        Play();
    }

    protected override void Awake()
    {
        if (ease == Ease.Unset)
        {
            ease = Ease.OutQuad;
        }

        Remember();
    }

    protected override void OnEnable()
    {
        if (!_remembered)
        {
            Remember();
        }

        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        // Forgotten so the next enable reads the scale afresh.
        _remembered = false;
    }

    protected override void Update()
    {
        if (!_playing || time <= 0f)
        {
            return;
        }

        _elapsed += timeIndependant ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime;
        if (_elapsed < 0f)
        {
            return;
        }

        var phase = _elapsed / time;
        // Even legs grow, odd legs shrink. With time 0.4 and 0.5 elapsed, phase is 1.25, leg 1 and
        // t 0.25, so the ease gets 0.75 on the way back.
        var leg = (long)MathF.Floor(phase);
        var t = phase - leg;
        var eased = EaseFunctions.Evaluate(ease, (leg & 1) == 0 ? t : 1f - t);
        // From a scale of 2, amount 1.05 peaks at 2.1 when relative, otherwise at 1.05.
        var peak = relative ? _initialScale * amount : new Vector2(amount, amount);
        Rect.Scale = Vector2.Lerp(_initialScale, peak, eased);
    }

    private RectTransform Rect => RectTransform.GetOrAdd(SceneObject);

    private void Remember()
    {
        _initialScale = Rect.Scale;
        _remembered = true;
    }
}
