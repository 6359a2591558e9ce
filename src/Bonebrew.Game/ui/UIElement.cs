using Bonebrew.Engine.Tweens;

namespace Bonebrew.Game.UI;

/// <summary>
/// Base of the small self-playing interface animations: each activation plays the tween that
/// <see cref="CreateAnimation"/> makes (when <see cref="autoplay"/>), and deactivation stops it
/// (when <see cref="killOnDisable"/>). Times are in seconds.
/// </summary>
public abstract class UIElement : Component
{
    private Action? _fireStart;
    private Action? _fireComplete;

    /// <summary>Discard the tween when it completes. Default true.</summary>
    public bool autokill = true;

    /// <summary>Play each time the object is activated. Default true.</summary>
    public bool autoplay = true;

    /// <summary>Run on real time, so it plays while the game is paused. Default true.</summary>
    public bool timescaleIndependant = true;

    /// <summary>Stop the tween where it is when the object is deactivated. Default true.</summary>
    public bool killOnDisable = true;

    /// <summary>Duration, in seconds. Default 0.25.</summary>
    public float time = 0.25f;

    /// <summary>Delay before the start, in seconds. Default 0.</summary>
    public float delay;

    /// <summary>The curve; <see cref="Ease.Unset"/> means the tween library's default. Default InOutSine.</summary>
    public Ease easing = Ease.InOutSine;

    protected Tween _tween;

    /// <summary>Fired when the tween starts (after its delay).</summary>
    public event Action? OnStart;

    /// <summary>Fired when the tween completes.</summary>
    public event Action? OnComplete;

    /// <summary>The tween playing, or an inactive handle.</summary>
    public Tween Animation => _tween;

    /// <summary>Whether this kind fires <see cref="OnStart"/> and <see cref="OnComplete"/> and is its tween's target.</summary>
    protected virtual bool RegistersCallbacks => true;

    /// <summary>Whether a running tween is kept instead of restarted by <see cref="Play"/>.</summary>
    protected virtual bool KeepsRunningTween => false;

    /// <summary>Plays the animation afresh (after <see cref="Setup"/> when <paramref name="setup"/>).</summary>
    public void Play(bool setup)
    {
        if (setup)
        {
            Setup();
        }

        if (KeepsRunningTween && _tween.IsActive)
        {
            return;
        }

        _tween.Kill();
        _tween = CreateAnimation();
        if (!_tween.IsActive)
        {
            return;
        }

        if (!(time >= 0) || !(delay >= 0))
        {
            Log.Error($"`{SceneObject.Name}`: {GetType().Name}: `time` {time} and `delay` {delay} must be seconds of at least 0; the animation plays at once.");
        }

        _tween.SetEase(easing).SetUpdate(timescaleIndependant).SetDelay(delay >= 0 ? delay : 0f).SetAutoKill(autokill);
        if (RegistersCallbacks)
        {
            _tween.SetTarget(this).OnStart(_fireStart ??= FireStart).OnComplete(_fireComplete ??= FireComplete);
        }
    }

    /// <summary>Prepares the element before it plays; empty here.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>Makes the tween; none here.</summary>
    protected virtual Tween CreateAnimation() => default;

    protected override void OnEnable()
    {
        if (autoplay)
        {
            Setup();
            Play(false);
        }
    }

    protected override void OnDisable()
    {
        if (killOnDisable)
        {
            _tween.Kill();
            _tween = default;
        }
    }

    /// <summary>The duration, or 0 for a value that is not a finite non-negative number of seconds.</summary>
    protected float Duration => time >= 0 && float.IsFinite(time) ? time : 0f;

    private void FireStart() => OnStart?.Invoke();

    private void FireComplete() => OnComplete?.Invoke();
}
