using Bonebrew.Engine.Input;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Ads;

/// <summary>
/// An ad pack on the map: shown and jumping when active, its button appearing while the player is
/// near; a watched rewarded ad gives its reward and puts it away (a resource pack comes back later).
/// </summary>
public class RewardedAdPack : RewardedAd, IUpdatable
{
#pragma warning disable IDE1006 // The documented field names.
    public UIResourcePackAd? uiPack;

    /// <summary>Unix seconds of <see cref="GameTime.Now"/> when the pack comes back; 0 for never.</summary>
    public long activateAt;
    public bool active;
    public Transform? child;
#pragma warning restore IDE1006

    /// <summary>How near (world units, on the ground) the player must come for the button to show.</summary>
    public float triggerRadius = 4f;

    /// <summary>The key that presses the shown button.</summary>
    public Key useKey = Key.E;

    private bool _near;
    private CoreSceneManager? _core;
    private LevelState? _state;

    /// <summary>The level this pack belongs to; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>Whether the player is near and the button shows.</summary>
    public bool PlayerNear => _near;

    public virtual void GameUpdate(float deltaTime)
    {
        if (activateAt > 0 && !active && GameTime.Now >= activateAt)
        {
            Activate();
        }

        var near = active && IsPlayerNear();
        if (near != _near)
        {
            TriggerToggle(near);
        }

        if (_near && Input.GetKeyDown(useKey))
        {
            uiPack?.OnButton();
        }
    }

    private bool IsPlayerNear()
    {
        // The hero walks up to the pack; a fallen or hidden hero is near nothing.
        if (LevelState.Current.Player?.GetCharacter() is not { IsAvailable: true } hero || !hero.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var a = hero.Transform.Position;
        var b = Transform.Position;
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) <= triggerRadius * triggerRadius;
    }

    public virtual void UpdateReward()
    {
    }

    public virtual void SetupPackUI()
    {
    }

    public virtual void Setup()
    {
        child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (uiPack == null && child != null)
        {
            uiPack = UIResourcePackAd.Build(child);
        }

        Activate();
    }

    public void Activate()
    {
        if (active)
        {
            return;
        }

        activateAt = 0;
        active = true;
        Enable();
        UpdateReward();
        SetupPackUI();
    }

    public void Enable()
    {
        if (child != null)
        {
            child.SceneObject.SetActive(true);
            child.LocalScale = new Vector3(0.01f);
            Tweens.To(() => child.LocalScale, value => child.LocalScale = value, Vector3.One, 0.2f).SetEase(Ease.OutBack);
        }

        Jump(0.25f, 0f);
    }

    public void Disable()
    {
        if (child == null)
        {
            return;
        }

        var hidden = child;
        Tweens.To(() => hidden.LocalScale, value => hidden.LocalScale = value, new Vector3(0.01f), 0.2f).SetEase(Ease.InBack)
            .OnComplete(() => hidden.SceneObject.SetActive(false));
    }

    public void Jump(float duration, float delay)
    {
        if (child == null)
        {
            return;
        }

        var body = child;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(delay);
        sequence.Append(Tweens.To(() => body.LocalPosition.Y, y => body.LocalPosition = body.LocalPosition with { Y = y }, 0.75f, duration / 2f).SetEase(Ease.OutQuad));
        sequence.Append(Tweens.To(() => body.LocalPosition.Y, y => body.LocalPosition = body.LocalPosition with { Y = y }, 0f, duration / 2f).SetEase(Ease.InQuad));
    }

    public bool CanActivate() => !active;

    public bool IsActive() => active;

    public void UpdateState()
    {
        UpdateReward();
        SetupPackUI();
    }

    public void TriggerToggle(bool on)
    {
        _near = on;
        uiPack?.ToggleButton(on);
        The.UIManager?.PlaySound(on ? "resourcePackPopup" : "resourcePackPopupHide");
    }

    public override void Reward(bool success)
    {
        base.Reward(success);
        if (success)
        {
            active = false;
            _near = false;
            uiPack?.ToggleButton(false);
            uiPack?.SceneObject.SetActive(false);
        }
    }

    protected override void Awake() => _state ??= LevelState.Current;

    protected override void OnEnable()
    {
        _core = The.GameManager;
        _core?.SubscribeForUpdate(this);
    }

    protected override void OnDisable()
    {
        _core?.UnsubscribeForUpdate(this);
        _core = null;
    }
}
