using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// A screen that fills the interface; the <see cref="UIManager"/> keeps exactly one active. A
/// panel takes no input until its show animation has finished, and a panel that hides itself
/// tells the manager, which brings back the default panel. Times are real seconds, so panels
/// animate while the game is paused.
/// </summary>
public class UIPanel : Component
{
    /// <summary>Length of the fade in and out, in seconds.</summary>
    public const float FadeDuration = 0.25f;

    /// <summary>Delay before the world camera goes off behind a panel that covers it, in seconds.</summary>
    public const float CameraOffDelay = 0.5f;

    private Action? _activateAction;
    private Action? _onHideAction;
    private Action? _cameraOffAction;
    private Tween _cameraOff;
    private bool _cameraIsOff;
    private bool _muffled;

    /// <summary>Muffle the game's sounds while this panel is open. Default false.</summary>
    public bool muffleSoundsWhileOpen;

    /// <summary>Switch the world camera off while this panel is open. Default false.</summary>
    public bool disableMainCameraWhileOpen;

    protected CanvasGroup? _group;
    protected UIManager? _manager;

    /// <summary>The manager that last showed this panel.</summary>
    public UIManager? Manager => _manager;

    /// <summary>Shown, and its show animation over: it takes input.</summary>
    public bool IsInteractable => IsActiveAndEnabled && _group is { Interactable: true };

    /// <summary>Whether an interstitial ad may appear over this panel while it is active.</summary>
    public virtual bool AllowsInterstitial => false;

    /// <summary>True while the world camera waits to be switched off by this panel.</summary>
    public bool IsCameraSwitchPending => _cameraOff.IsActive;

    public virtual void Init(UIManager manager) => _manager = manager;

    /// <summary>Takes input.</summary>
    public virtual void Activate()
    {
        var group = GetCanvasGroup();
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    /// <summary>Ignores input (pointers stop on it).</summary>
    public virtual void Deactivate() => GetCanvasGroup().Interactable = false;

    public virtual void Setup()
    {
    }

    /// <summary>Activates the panel, fading it in when <paramref name="animate"/>; it takes input once visible.</summary>
    public virtual void Show(bool animate)
    {
        SceneObject.SetActive(true);
        var group = GetCanvasGroup();
        Deactivate();
        if (animate)
        {
            CreateShowAnimation().OnComplete(_activateAction ??= Activate);
        }
        else
        {
            // A panel hidden with a fade would otherwise come back invisible.
            Tweens.Kill(group);
            group.Alpha = 1f;
            Activate();
        }

        if (muffleSoundsWhileOpen && !_muffled)
        {
            _muffled = true;
            _manager?.SetMuffle(this, true);
        }

        if (disableMainCameraWhileOpen && !_cameraIsOff)
        {
            _cameraOff.Kill();
            _cameraOff = Tweens.DelayedCall(CameraOffDelay, _cameraOffAction ??= SwitchCameraOff, unscaled: true).SetTarget(this);
        }
    }

    /// <summary>Stops taking input and deactivates, after a fade when <paramref name="animate"/>; the manager is told once it is gone.</summary>
    public virtual void Hide(bool animate)
    {
        Deactivate();
        if (animate)
        {
            CreateHideAnimation().OnComplete(_onHideAction ??= OnHide);
        }
        else
        {
            Tweens.Kill(GetCanvasGroup());
            OnHide();
        }

        if (_muffled)
        {
            _muffled = false;
            _manager?.SetMuffle(this, false);
        }

        // A panel that hides before its delay ran out must not leave the world dark behind the next one.
        _cameraOff.Kill();
        _cameraOff = default;
        if (_cameraIsOff)
        {
            _cameraIsOff = false;
            _manager?.cameraControl?.SetWorldCameraEnabled(true);
        }
    }

    /// <summary>Deactivates the object and tells the manager.</summary>
    public virtual void OnHide()
    {
        SceneObject.SetActive(false);
        _manager?.OnPanelHidden(this);
    }

    public CanvasGroup GetCanvasGroup() => _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void Awake() => GetCanvasGroup();

    /// <summary>Shows this panel as the manager's active panel (the manager above it when none showed it yet).</summary>
    protected void ShowThroughManager(bool animate)
    {
        var manager = _manager ?? GetComponentInParent<UIManager>();
        if (manager != null)
        {
            manager.ShowPanel(this, animate);
        }
        else
        {
            Show(animate);
        }
    }

    protected override void OnDestroy() => _cameraOff.Kill();

    /// <summary>Stops the panel's running fades and fades it in from 0 to 1.</summary>
    protected virtual Tween CreateShowAnimation()
    {
        var group = GetCanvasGroup();
        Tweens.Kill(group);
        return Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, 1f, FadeDuration).From(0f).SetUpdate(true);
    }

    /// <summary>Stops the panel's running fades and fades it out to 0.</summary>
    protected virtual Tween CreateHideAnimation()
    {
        var group = GetCanvasGroup();
        Tweens.Kill(group);
        return Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, 0f, FadeDuration).SetUpdate(true);
    }

    private void SwitchCameraOff()
    {
        _cameraOff = default;
        _cameraIsOff = true;
        _manager?.cameraControl?.SetWorldCameraEnabled(false);
    }
}
