using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// The order icon over one of the player's units: it pops up when the unit's order changes (or, for
/// a worker, when it cannot work), stays a second and fades. Animated on scaled game time.
/// </summary>
public class UnitStatusDisplay : Component
{
    /// <summary>Seconds the icon takes to pop up.</summary>
    public const float ShowSeconds = 0.25f;

    /// <summary>Seconds the icon stays fully shown.</summary>
    public const float HoldSeconds = 1f;

    /// <summary>Seconds the icon takes to fade out.</summary>
    public const float FadeSeconds = 0.25f;

    private Status _currentStatus;
    private Unit? _owner;
    private Sequence? _animation;

    /// <summary>What the icon can show.</summary>
    public enum Status
    {
        None = 0,
        Defence = 1,
        Attack = 2,
        CantWork = 3,
    }

    /// <summary>The sprite shown above the unit.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The icon of each status; a status without one shows no sprite.</summary>
    public Func<Status, Sprite?>? statusIcons;

    public Status CurrentStatus => _currentStatus;

    public Unit? Owner => _owner;

    /// <summary>Binds the icon to its unit and hides it.</summary>
    public void Init(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (_owner != null)
        {
            _owner.onStatusChanged -= DisplayStatus;
        }

        _owner = unit;
        _owner.onStatusChanged += DisplayStatus;
        Transform.Position = unit.GetPosition(UnitBone.Head);
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Enabled = false;
        }
    }

    /// <summary>A worker shows only "cannot work", every time; any other unit shows a changed status other than that.</summary>
    public bool CanDisplayStatus(Status status)
    {
        if (_owner?.Data is { } data && (data.unitCategory & UnitCategory.Worker) != 0)
        {
            return status == Status.CantWork;
        }

        return status != Status.CantWork && status != _currentStatus;
    }

    /// <summary>Shows the icon of <paramref name="status"/> when allowed: pop up, hold, fade, hide.</summary>
    public void DisplayStatus(Status status)
    {
        if (!CanDisplayStatus(status))
        {
            return;
        }

        _currentStatus = status;
        _animation?.Kill();
        _animation = null;
        if (renderer == null)
        {
            return;
        }

        renderer.Sprite = statusIcons?.Invoke(status);
        renderer.Color = Color.White;
        renderer.Enabled = true;
        Transform.LocalScale = Vector3.Zero;
        var target = renderer;
        _animation = Tweens.Sequence()
            .Append(Transform.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack))
            .AppendInterval(HoldSeconds)
            .Append(Tweens.To(() => target.Color.A, a => target.Color = target.Color with { A = a }, 0f, FadeSeconds))
            .AppendCallback(() => target.Enabled = false);
    }

    protected override void OnDestroy()
    {
        _animation?.Kill();
        if (_owner != null)
        {
            _owner.onStatusChanged -= DisplayStatus;
        }
    }
}
