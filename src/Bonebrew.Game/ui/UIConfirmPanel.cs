using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// A panel the player closes with its continue button, Enter or Space, once it takes input. Its
/// on-hide callback runs once and is then replaced by a no-op, so a double press (a click and a key
/// in one frame, or a second click during the fade) cannot run the level flow's step twice.
/// </summary>
public abstract class UIConfirmPanel : UIPanel
{
    private static readonly Action s_noop = static () => { };

    private Action _onHideCallback = s_noop;
    private Button? _boundButton;
    private Action? _onContinue;

    /// <summary>The button that closes the panel; bound when the panel wakes.</summary>
    public Button? continueBtn;

    /// <summary>Whether the on-hide callback has yet to run.</summary>
    public bool HasPendingCallback => _onHideCallback != s_noop;

    /// <summary>Sets what hiding the panel calls, once.</summary>
    public void SetOnHideCallback(Action? callback) => _onHideCallback = callback ?? s_noop;

    /// <summary>What the continue button, Enter and Space do: hide the panel with its fade.</summary>
    public virtual void Continue() => Hide(true);

    public override void Hide(bool animate)
    {
        base.Hide(animate);
        var callback = _onHideCallback;
        _onHideCallback = s_noop;
        callback();
    }

    protected override void Awake()
    {
        base.Awake();
        if (continueBtn != null)
        {
            _boundButton = continueBtn;
            _boundButton.Click += _onContinue ??= OnContinuePressed;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_boundButton != null && _onContinue != null)
        {
            _boundButton.Click -= _onContinue;
        }
    }

    protected override void Update()
    {
        // A popup over the panel (the settings) has the keys; Space there must not start or leave the level.
        if (IsInteractable && _manager?.AnyActivePopup() != true && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            Continue();
        }
    }

    private void OnContinuePressed()
    {
        // The button sits in the panel's group, so it is dead until the show animation ends; this guards a stale press.
        if (IsInteractable)
        {
            Continue();
        }
    }
}
