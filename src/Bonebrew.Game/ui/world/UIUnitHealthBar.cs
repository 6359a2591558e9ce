using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.UI.World;

/// <summary>
/// The health bar over a unit in battle: a small world-space bar with a main fill in the team's
/// colour and a trailing fill that shows the last change. It stays invisible until the unit's
/// health first changes, stays fully visible for <see cref="fadeDelay"/> seconds after each change
/// and then fades out. Bars come from a pool (<see cref="Spawn"/>) and go back to it when their unit
/// dies or is destroyed, so a bar never outlives its unit.
/// </summary>
public sealed class UIUnitHealthBar : Component, IPoolable
{
    /// <summary>The template key of the bar.</summary>
    public const string TemplateKey = "UI_UnitHealthBar";

    /// <summary>Seconds the trailing (or, when healing, the main) fill takes to follow a change.</summary>
    public const float FollowTime = 0.3f;

    /// <summary>Seconds the follow waits when no follow is running.</summary>
    public const float FollowDelay = 0.3f;

    /// <summary>Canvas units of the bar; with <see cref="WorldScale"/> it is 1.2 × 0.16 world units.</summary>
    public static readonly Vector2 Size = new(100f, 14f);

    /// <summary>World units per canvas unit.</summary>
    public const float WorldScale = 0.012f;

    /// <summary>Bars made when the pool is first used, and the pool's growth step.</summary>
    public const int PoolBatch = 32;

    private static readonly Color s_feedback = new(1f, 0.95f, 0.85f, 0.9f);

    /// <summary>The bar's alpha.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The main fill.</summary>
    public Image? healthBar;

    /// <summary>The trailing fill that shows the last change.</summary>
    public Image? feedbackBar;

    /// <summary>Seconds the bar stays fully visible after a change. Default 3.</summary>
    public float fadeDelay = 3f;

    /// <summary>Fading rate afterwards, per second. Default 4.</summary>
    public float fadeSpeed = 4f;

    private Canvas? _canvas;
    private Template? _template;
    private Unit? _unit;
    private Vector3 _followOffset;
    private float _fadeTimer;
    private float _prevFill;
    private float _alpha;
    private Action<float>? _onHealthChanged;
    private Action<Unit>? _onKilled;

    // The running follow: which fill moves, from where to where, and its clock (negative while delayed).
    private bool _following;
    private bool _followMain;
    private float _followFrom;
    private float _followTo;
    private float _followTime;

    /// <summary>The unit shown, or null while the bar is in its pool.</summary>
    public Unit? Unit => _unit;

    /// <summary>The main fill's amount, 0 to 1.</summary>
    public float Fill => healthBar?.FillAmount ?? 0f;

    /// <summary>The trailing fill's amount, 0 to 1.</summary>
    public float FeedbackFill => feedbackBar?.FillAmount ?? 0f;

    /// <summary>The last fill set (the target of both fills).</summary>
    public float TargetFill => _prevFill;

    /// <summary>The bar's alpha now.</summary>
    public float Alpha => _alpha;

    /// <summary>True while a follow (of the trailing or the main fill) runs.</summary>
    public bool IsFollowing => _following;

    /// <summary>True when the main fill is the one following (the unit was healed).</summary>
    public bool FollowsWithMainFill => _following && _followMain;

    /// <summary>True while the bar is bound to a unit and can be seen.</summary>
    public bool IsShown => _unit != null && SceneObject.ActiveInHierarchy && _alpha > 0.001f;

    /// <summary>Builds the bar (canvas, group, background, trailing and main fill) on <paramref name="root"/>; the template of <see cref="TemplateKey"/>.</summary>
    public static void Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = Size;
        canvas.WorldScale = WorldScale;
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var back = Element(root, "Back").SceneObject.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        back.RaycastTarget = false;
        var bar = root.AddComponent<UIUnitHealthBar>();
        bar._canvas = canvas;
        bar.canvasGroup = group;
        bar.feedbackBar = FillImage(root, "FeedbackBar", s_feedback);
        bar.healthBar = FillImage(root, "HealthBar", TeamPalette.HealthBar(0));
        group.Alpha = 0f;
    }

    /// <summary>
    /// Takes a bar from the pool of the registered <see cref="TemplateKey"/> template and binds it to
    /// <paramref name="unit"/>; null when the template is not registered (a test world without the interface).
    /// </summary>
    public static UIUnitHealthBar? Spawn(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!Bonebrew.Engine.Engine.RequireCurrent().Templates.TryGet(TemplateKey, out var template))
        {
            return null;
        }

        var bar = PoolManager.Spawn<UIUnitHealthBar>(template, PoolBatch, PoolBatch);
        bar._template = template;
        bar.SetupHealthBar(unit);
        return bar;
    }

    /// <summary>Binds the bar to <paramref name="unit"/>: its offset, its team's colour, its health, invisible until the first change.</summary>
    public void SetupHealthBar(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Unbind();
        _unit = unit;
        _followOffset = unit.GetHealthBarPosition() - unit.Transform.Position;
        if (MathX.IsInvalid(_followOffset))
        {
            _followOffset = Vector3.UnitY * 2f;
        }

        if (healthBar != null)
        {
            healthBar.Color = TeamPalette.HealthBar(unit.GetTeamId() == 0 ? 0 : 1);
        }

        _onHealthChanged ??= UpdateHealthBar;
        _onKilled ??= OnUnitKilled;
        unit.onHealthChanged += _onHealthChanged;
        unit.onKilled += _onKilled;
        SceneObject.SetActive(true);
        var fill = FillFor(unit.Health);
        _following = false;
        SetBoth(fill);
        _prevFill = fill;
        SetAlpha(0f);
        _fadeTimer = fadeDelay;
        Place();
    }

    /// <summary>The unit's health changed: the fill follows health ÷ maximum; at 0 the bar goes back to its pool.</summary>
    public void UpdateHealthBar(float health)
    {
        if (_unit == null)
        {
            return;
        }

        var fill = FillFor(health);
        if (fill <= 0f)
        {
            Release();
            return;
        }

        SetFill(fill);
    }

    /// <summary>Shows the new fill: full visibility again, one fill jumps and the other follows in <see cref="FollowTime"/>.</summary>
    public void SetFill(float fill)
    {
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        _fadeTimer = 0f;
        SetAlpha(1f);
        var delay = _following ? 0f : FollowDelay;
        if (fill < _prevFill)
        {
            // A loss: the main fill drops at once and the trailing one shows what was lost.
            _followMain = false;
            _followFrom = FeedbackFill;
            SetImage(healthBar, fill);
        }
        else
        {
            // A gain: the trailing fill jumps and the main fill grows into it.
            _followMain = true;
            _followFrom = Fill;
            SetImage(feedbackBar, fill);
        }

        _followTo = fill;
        _followTime = -delay;
        _following = true;
        _prevFill = fill;
    }

    /// <summary>After a respawn: the bar shows exactly when the unit's health is above 0.</summary>
    public void CheckBarAvailability()
    {
        if (_unit == null)
        {
            return;
        }

        SceneObject.SetActive(_unit.Health > 0);
    }

    void IPoolable.OnSpawn()
    {
    }

    void IPoolable.OnReturn() => Unbind();

    protected override void OnDestroy() => Unbind();

    protected override void LateUpdate()
    {
        var unit = _unit;
        if (unit == null)
        {
            return;
        }

        if (unit.IsDestroyed || unit.SceneObject.IsDestroyed || unit.SceneObject.IsDestroyPending || unit.Health <= 0)
        {
            Release();
            return;
        }

        var dt = Engine.Clock.FrameDeltaTime;
        Follow(dt);
        if (_fadeTimer < fadeDelay)
        {
            _fadeTimer += dt;
            SetAlpha(1f);
        }
        else if (_alpha > 0f)
        {
            var step = Math.Min(1f, fadeSpeed * dt);
            var alpha = _alpha - (_alpha * step);
            SetAlpha(alpha < 0.002f ? 0f : alpha);
        }

        if (_alpha > 0f)
        {
            Place();
        }
    }

    private static RectTransform Element(SceneObject parent, string name) =>
        SceneObject.Create<RectTransform>(name, parent.Transform).Stretch();

    private static Image FillImage(SceneObject root, string name, Color color)
    {
        var rect = Element(root, name);
        rect.AnchorMin = new Vector2(0.04f, 0.2f);
        rect.AnchorMax = new Vector2(0.96f, 0.8f);
        var fill = rect.SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.Color = color;
        return fill;
    }

    private static void SetImage(Image? image, float fill)
    {
        if (image != null && image.FillAmount != fill)
        {
            image.FillAmount = fill;
        }
    }

    private float FillFor(float health)
    {
        if (_unit == null || float.IsNaN(health))
        {
            return 0f;
        }

        // A maximum of 0 (or a broken one) would divide into infinity: such a unit shows full while alive.
        var max = _unit.GetFinalStatValue(EffectType.MaxHealth);
        if (!(max > 0f) || float.IsInfinity(max))
        {
            return health > 0f ? 1f : 0f;
        }

        return Math.Clamp(health / max, 0f, 1f);
    }

    private void Follow(float dt)
    {
        if (!_following)
        {
            return;
        }

        _followTime += dt;
        if (_followTime <= 0f)
        {
            return;
        }

        var t = Math.Min(1f, _followTime / FollowTime);
        var value = _followFrom + ((_followTo - _followFrom) * EaseFunctions.Evaluate(Ease.OutQuad, t));
        SetImage(_followMain ? healthBar : feedbackBar, value);
        if (t >= 1f)
        {
            _following = false;
        }
    }

    private void SetBoth(float fill)
    {
        SetImage(healthBar, fill);
        SetImage(feedbackBar, fill);
    }

    private void SetAlpha(float alpha)
    {
        if (_alpha == alpha && canvasGroup != null && canvasGroup.Alpha == alpha)
        {
            return;
        }

        _alpha = alpha;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }

        if (_canvas != null)
        {
            // An invisible bar costs no layout and no drawing.
            _canvas.Enabled = alpha > 0f;
        }
    }

    private void Place()
    {
        if (_unit == null)
        {
            return;
        }

        Transform.Position = _unit.Transform.Position + _followOffset;
        if (Camera.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }

    private void OnUnitKilled(Unit unit) => Release();

    private void Release()
    {
        Unbind();
        if (_template != null)
        {
            PoolManager.Return(_template, this);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    private void Unbind()
    {
        if (_unit != null)
        {
            if (_onHealthChanged != null)
            {
                _unit.onHealthChanged -= _onHealthChanged;
            }

            if (_onKilled != null)
            {
                _unit.onKilled -= _onKilled;
            }
        }

        _unit = null;
        _following = false;
        SetAlpha(0f);
    }
}
