using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// A number that rises from a point in the world and fades out, then goes back to its pool: red
/// damage, green heals ("+N"), and rewards as "+N" followed by the resource's icon. Instances come
/// from <see cref="PoolManager"/> through the <see cref="UnitVisualKeys.FloatingNumber"/> template.
/// </summary>
public sealed class FloatingNumber : Component, IPoolable
{
    /// <summary>Seconds from spawn to return.</summary>
    public const float Lifetime = 0.8f;

    /// <summary>World units risen over the lifetime.</summary>
    public const float Rise = 1.6f;

    /// <summary>The fraction of the lifetime after which the text fades out.</summary>
    public const float FadeFrom = 0.6f;

    /// <summary>The atlas of the resource icons that reward texts show.</summary>
    public const string IconAtlas = "Resources_Atlas";

    public static readonly Color DamageColor = new(0.95f, 0.22f, 0.18f);
    public static readonly Color HealColor = new(0.4f, 0.95f, 0.35f);
    public static readonly Color RewardColor = new(1f, 0.88f, 0.4f);

    // PERF: labels are made once per distinct value, so a battle's numbers allocate nothing after warm-up.
    private static readonly Dictionary<int, string> s_damageLabels = [];
    private static readonly Dictionary<int, string> s_healLabels = [];
    private static readonly Dictionary<(int Amount, string Icon), string> s_rewardLabels = [];

    private static readonly RandomGenerator s_spread = new(0x6E756D62UL);
    private static int s_damageShown;

    /// <summary>Most damage numbers floating at once; more hits at the same time show none.</summary>
    public const int MaxDamageNumbers = 24;

    private bool _countsAsDamage;

    private Text? _text;
    private Template? _template;
    private Vector3 _start;
    private Color _color;
    private float _elapsed;

    /// <summary>The text shown.</summary>
    public Text Label => _text ?? throw new InvalidOperationException($"`{SceneObject.Name}`: this floating number was not built by {nameof(FloatingNumber)}.{nameof(Build)}.");

    /// <summary>Seconds since it was spawned.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Builds the number (a world-space canvas holding one text) on <paramref name="root"/>; the template of <see cref="UnitVisualKeys.FloatingNumber"/>.</summary>
    public static void Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(240f, 60f);
        canvas.WorldScale = 0.01f;
        canvas.SortOrder = 10;
        var text = SceneObject.Create<RectTransform>("Text", root.Transform).Stretch().SceneObject.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = 44f;
        text.Bold = true;
        text.WordWrap = false;
        text.RaycastTarget = false;
        root.AddComponent<FloatingNumber>()._text = text;
    }

    /// <summary>Shows <paramref name="amount"/> of damage in red at <paramref name="position"/>.</summary>
    public static FloatingNumber SpawnDamage(Template template, int amount, Vector3 position) =>
        Spawn(template, Cached(s_damageLabels, amount, false), position, DamageColor);

    /// <summary>
    /// Shows the damage a unit took as a plain white number, <paramref name="scale"/> times the
    /// usual size, at <paramref name="position"/> moved along the world's right by a random amount
    /// within ±<paramref name="spread"/> (drawn from a generator of its own, so that what is shown
    /// never changes how a battle goes).
    /// </summary>
    public static FloatingNumber? SpawnDamageTaken(Template template, int amount, Vector3 position, float scale, float spread)
    {
        // A melee of hundreds would bury the field in numbers; past the cap a hit shows none.
        if (s_damageShown >= MaxDamageNumbers)
        {
            return null;
        }

        var number = Spawn(template, Cached(s_damageLabels, amount, false), position + (MathX.Right * s_spread.Range(-spread, spread)), Color.White);
        number.Transform.LocalScale = new Vector3(scale);
        number._countsAsDamage = true;
        s_damageShown++;
        return number;
    }

    /// <summary>Shows a heal of <paramref name="amount"/> as "+N" in green.</summary>
    public static FloatingNumber SpawnHeal(Template template, int amount, Vector3 position) =>
        Spawn(template, Cached(s_healLabels, amount, true), position, HealColor);

    /// <summary>Shows a reward as "+N" and the icon <paramref name="iconName"/> of the resource atlas.</summary>
    public static FloatingNumber SpawnReward(Template template, int amount, string iconName, Vector3 position)
    {
        ArgumentException.ThrowIfNullOrEmpty(iconName);
        if (!s_rewardLabels.TryGetValue((amount, iconName), out var label))
        {
            label = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"+{amount}<sprite=\"{IconAtlas}\" name=\"{iconName}\">");
            s_rewardLabels[(amount, iconName)] = label;
        }

        return Spawn(template, label, position, RewardColor);
    }

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/>, rising from <paramref name="position"/>.</summary>
    public static FloatingNumber Spawn(Template template, string text, Vector3 position, Color color)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (MathX.IsInvalid(position))
        {
            throw new ArgumentOutOfRangeException(nameof(position), $"Floating number `{text}`: position {position} must hold finite numbers.");
        }

        var number = PoolManager.Spawn<FloatingNumber>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
        number._template = template;
        number._start = position;
        number._color = color;
        number._elapsed = 0f;
        number.Transform.LocalScale = Vector3.One;
        number.Label.Value = text;
        number.Label.Color = color;
        number.Place(0f);
        return number;
    }

    void IPoolable.OnSpawn() => _elapsed = 0f;

    void IPoolable.OnReturn() => ReleaseDamageCount();

    // A number that goes with its scene instead of back to the pool must not hold a place.
    protected override void OnDestroy() => ReleaseDamageCount();

    private void ReleaseDamageCount()
    {
        if (_countsAsDamage)
        {
            _countsAsDamage = false;
            s_damageShown--;
        }
    }

    protected override void Update()
    {
        _elapsed += Engine.Clock.FrameDeltaTime;
        if (_elapsed >= Lifetime)
        {
            PoolManager.Return(_template, this);
            return;
        }

        Place(_elapsed / Lifetime);
    }

    private static string Cached(Dictionary<int, string> labels, int amount, bool plus)
    {
        if (!labels.TryGetValue(amount, out var label))
        {
            var digits = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label = plus ? "+" + digits : digits;
            labels[amount] = label;
        }

        return label;
    }

    private void Place(float t)
    {
        var rise = EaseFunctions.Evaluate(Ease.OutSine, t);
        Transform.Position = _start + new Vector3(0f, rise * Rise, 0f);
        var fade = t <= FadeFrom ? 1f : 1f - ((t - FadeFrom) / (1f - FadeFrom));
        Label.Color = new Color(_color.R, _color.G, _color.B, _color.A * fade);
        if (Camera.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
