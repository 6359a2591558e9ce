using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// A screen shown over the panels, always through <see cref="UIManager.ShowPopup{T}"/>, which
/// queues it. Its dimming background fades and its body scales in and out; it takes no input until
/// its show animation has finished. Times are real seconds, so a popup that pauses the game still
/// animates.
/// </summary>
public class UIPopup : Component
{
    /// <summary>Length of the show and hide animations, in seconds.</summary>
    public const float AnimationDuration = 0.25f;

    private Action? _activateAction;
    private Action? _onHideAction;
    private bool _muffled;

    /// <summary>The dimming background behind the popup; optional.</summary>
    public Image? backgroundImg;

    /// <summary>The popup's body, scaled in and out; optional.</summary>
    public RectTransform? popupRect;

    /// <summary>Muffle the game's sounds while open. Default false.</summary>
    public bool muffleSoundsWhileOpen;

    protected CanvasGroup? _group;
    protected UIManager? _manager;
    protected float _originalBgAlpha = 1f;

    public UIManager? Manager => _manager;

    /// <summary>Shown, and its show animation over: it takes input.</summary>
    public bool IsInteractable => IsActiveAndEnabled && _group is { Interactable: true };

    public virtual void Init(UIManager manager) => _manager = manager;

    public virtual void Activate()
    {
        var group = GetCanvasGroup();
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }

    public virtual void Deactivate() => GetCanvasGroup().Interactable = false;

    public virtual void Setup()
    {
    }

    /// <summary>Activates the popup, animating it in when <paramref name="animate"/>; it takes input once shown.</summary>
    public virtual void Show(bool animate)
    {
        SceneObject.SetActive(true);
        Deactivate();
        if (animate)
        {
            CreateShowAnimation().OnComplete(_activateAction ??= Activate);
        }
        else
        {
            StopAnimations();
            SetShownLook();
            Activate();
        }

        _manager?.PlaySound(UISounds.PopupOpen);
        if (muffleSoundsWhileOpen && !_muffled)
        {
            _muffled = true;
            _manager?.SetMuffle(this, true);
        }
    }

    /// <summary>Stops taking input and deactivates, after the hide animation when <paramref name="animate"/>.</summary>
    public virtual void Hide(bool animate)
    {
        Deactivate();
        if (animate)
        {
            CreateHideAnimation().OnComplete(_onHideAction ??= OnHide);
        }
        else
        {
            StopAnimations();
            OnHide();
        }

        _manager?.PlaySound(UISounds.PopupClose);
        LiftMuffle();
    }

    /// <summary>Deactivates the object and tells the manager, which then shows the next queued popup.</summary>
    public virtual void OnHide()
    {
        SceneObject.SetActive(false);
        _manager?.OnPopupHidden(this);
    }

    public CanvasGroup GetCanvasGroup() => _group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    /// <summary>Closes the popup at once without telling the manager (the manager is dropping it).</summary>
    internal void CloseSilently()
    {
        StopAnimations();
        Deactivate();
        LiftMuffle();
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        GetCanvasGroup();
        if (backgroundImg != null)
        {
            _originalBgAlpha = backgroundImg.Color.A;
        }
    }

    /// <summary>Stops running animations; the background fades in to its designed alpha while the body scales up (OutBack).</summary>
    protected virtual Tween CreateShowAnimation()
    {
        StopAnimations();
        var sequence = Tweens.Sequence().SetTarget(this).SetUpdate(true);
        if (backgroundImg != null)
        {
            sequence.Join(Tweens.To(backgroundImg, UIAccess.GetGraphicAlpha, UIAccess.SetGraphicAlpha, _originalBgAlpha, AnimationDuration).From(0f));
        }

        if (popupRect != null)
        {
            sequence.Join(Tweens.To(popupRect, UIAccess.GetScale, UIAccess.SetScale, Vector2.One, AnimationDuration).From(Vector2.Zero).SetEase(Ease.OutBack));
        }

        // An empty sequence would finish at once; keep the popup's timing the same without parts.
        sequence.AppendInterval(backgroundImg == null && popupRect == null ? AnimationDuration : 0f);
        return sequence;
    }

    /// <summary>Stops running animations; the background fades out while the body scales down (InBack).</summary>
    protected virtual Tween CreateHideAnimation()
    {
        StopAnimations();
        var sequence = Tweens.Sequence().SetTarget(this).SetUpdate(true);
        if (backgroundImg != null)
        {
            sequence.Join(Tweens.To(backgroundImg, UIAccess.GetGraphicAlpha, UIAccess.SetGraphicAlpha, 0f, AnimationDuration));
        }

        if (popupRect != null)
        {
            sequence.Join(Tweens.To(popupRect, UIAccess.GetScale, UIAccess.SetScale, Vector2.Zero, AnimationDuration).SetEase(Ease.InBack));
        }

        sequence.AppendInterval(backgroundImg == null && popupRect == null ? AnimationDuration : 0f);
        return sequence;
    }

    private void StopAnimations() => Tweens.Kill(this);

    private void SetShownLook()
    {
        if (backgroundImg != null)
        {
            backgroundImg.Color = backgroundImg.Color with { A = _originalBgAlpha };
        }

        if (popupRect != null)
        {
            popupRect.Scale = Vector2.One;
        }
    }

    private void LiftMuffle()
    {
        if (_muffled)
        {
            _muffled = false;
            _manager?.SetMuffle(this, false);
        }
    }
}
