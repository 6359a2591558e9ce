using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI.Anim;

/// <summary>
/// A button's press feedback: it shrinks to <see cref="scaleTo"/> while held, grows back when
/// released or left, and plays the press and click sounds. A button that is not interactable gets
/// no feedback, but a press always ends: a button disabled while held still grows back on release
/// (or when it is deactivated), and an animator it paused resumes.
/// </summary>
public sealed class UIButtonScaleAnim : Component
{
    public float scaleFrom = 1f;

    public float scaleTo = 0.9f;

    /// <summary>Seconds of the release (the press takes 0.75 of it).</summary>
    public float scaleTime = 0.2f;

    public Ease ease = Ease.InSine;

    public bool ignoreTimeScale = true;

    /// <summary>The scaled element; this object's when not set.</summary>
    public RectTransform? target;

    /// <summary>Pause an animator on this object while pressed.</summary>
    public bool restartAnimation = true;

    /// <summary>The button whose interactivity gates the feedback; found on this object when not set.</summary>
    public Selectable? selectable;

    private bool _down;
    private float _from;
    private float _to;
    private float _time;
    private float _length;
    private Animator? _animator;
    private float _animatorSpeed = 1f;
    private bool _animatorPaused;
    private Action<PointerEventData>? _onDown;
    private Action<PointerEventData>? _onUp;
    private Action<PointerEventData>? _onEnter;
    private Action<PointerEventData>? _onExit;
    private Action? _onClick;

    public bool IsDown => _down;

    /// <summary>True while an animator on the object is paused by a press.</summary>
    public bool PausesAnimator => _animatorPaused;

    public RectTransform Target => target ??= RectTransform.GetOrAdd(SceneObject);

    public void OnPointerDown()
    {
        if (!Interactable())
        {
            return;
        }

        ScaleTo(scaleTo, 0.75f * scaleTime);
        _down = true;
        if (restartAnimation && (_animator ??= GetComponent<Animator>()) is { } animator && !_animatorPaused)
        {
            _animatorSpeed = animator.Speed;
            animator.Speed = 0f;
            _animatorPaused = true;
        }

        Sound("clickDown");
    }

    public void OnPointerUp()
    {
        // The end of a press is never refused: a button made non-interactable while held must not stay shrunk and paused.
        if (!_down)
        {
            return;
        }

        ScaleTo(scaleFrom, scaleTime);
        EndPress();
    }

    public void OnPointerExit()
    {
        if (_down && Interactable())
        {
            ScaleTo(scaleFrom, scaleTime);
        }
    }

    public void OnPointerEnter()
    {
        if (_down && Interactable())
        {
            ScaleTo(scaleTo, scaleTime);
        }
    }

    public void OnClick()
    {
        if (Interactable())
        {
            Sound("click");
        }
    }

    protected override void Start()
    {
        selectable ??= GetComponent<Selectable>();
        if (selectable != null)
        {
            selectable.PointerDown += _onDown ??= _ => OnPointerDown();
            selectable.PointerUp += _onUp ??= _ => OnPointerUp();
            selectable.PointerEnter += _onEnter ??= _ => OnPointerEnter();
            selectable.PointerExit += _onExit ??= _ => OnPointerExit();
            if (selectable is Button button)
            {
                button.Click += _onClick ??= OnClick;
            }
        }
    }

    protected override void OnDisable()
    {
        if (_down)
        {
            EndPress();
        }

        _length = 0f;
        Target.Scale = new Vector2(scaleFrom, scaleFrom);
    }

    protected override void OnDestroy()
    {
        if (selectable != null)
        {
            selectable.PointerDown -= _onDown;
            selectable.PointerUp -= _onUp;
            selectable.PointerEnter -= _onEnter;
            selectable.PointerExit -= _onExit;
            if (selectable is Button button)
            {
                button.Click -= _onClick;
            }
        }
    }

    protected override void Update()
    {
        if (_down && selectable is { IsPressed: false })
        {
            // The button let go without telling (it was made non-interactable while held).
            OnPointerUp();
        }

        if (_length <= 0f)
        {
            return;
        }

        _time += ignoreTimeScale ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime;
        var t = Math.Min(1f, _time / _length);
        var scale = _from + ((_to - _from) * EaseFunctions.Evaluate(ease, t));
        Target.Scale = new Vector2(scale, scale);
        if (t >= 1f)
        {
            _length = 0f;
        }
    }

    private void EndPress()
    {
        _down = false;
        if (_animatorPaused)
        {
            _animatorPaused = false;
            if (_animator is { IsDestroyed: false } animator)
            {
                animator.Speed = _animatorSpeed;
            }
        }
    }

    private bool Interactable() => selectable == null || selectable.IsInteractable();

    private void ScaleTo(float scale, float seconds)
    {
        _from = Target.Scale.X;
        _to = scale;
        _time = 0f;
        _length = Math.Max(1e-4f, seconds);
    }

    private static void Sound(string name) => The.UIManager?.PlaySound(name);
}
