using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// The plain health bar over a unit: a small world-space bar whose fill is health ÷ maximum health,
/// in the team's colour, standing at the body's overhead bone and turned to the main camera. It is
/// hidden at full health (a unit nobody has hurt shows no bar) and at 0 (a dead unit shows none).
/// It goes away with its unit. Make one with <see cref="Attach"/>.
/// </summary>
public sealed class UnitHealthBar : Component
{
    /// <summary>Canvas units of the bar; with <see cref="WorldScale"/> it is 1.2 × 0.16 world units.</summary>
    public static readonly Vector2 Size = new(100f, 14f);

    /// <summary>World units per canvas unit.</summary>
    public const float WorldScale = 0.012f;

    private Canvas? _canvas;
    private Image? _fill;
    private UnitBody? _body;
    private Transform? _follow;

    /// <summary>The drawn fraction, 0 to 1. Starts full.</summary>
    public float Fill { get; private set; } = 1f;

    /// <summary>True while the bar is drawn.</summary>
    public bool IsShown => _canvas is { Enabled: true };

    /// <summary>The image whose horizontal fill shows the health.</summary>
    public Image FillImage => _fill ?? throw new InvalidOperationException($"`{SceneObject.Name}`: this health bar was not built by {nameof(UnitHealthBar)}.{nameof(Build)}.");

    /// <summary>The body followed, or null before <see cref="Bind"/>.</summary>
    public UnitBody? Body => _body;

    /// <summary>Builds the bar (canvas, background and fill) on <paramref name="root"/>; the template of <see cref="UnitVisualKeys.HealthBar"/>.</summary>
    public static void Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = Size;
        canvas.WorldScale = WorldScale;
        var back = Element(root, "Back").SceneObject.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.08f, 0.1f, 0.85f);
        back.RaycastTarget = false;
        var fillRect = Element(root, "Fill");
        fillRect.AnchorMin = new Vector2(0.04f, 0.2f);
        fillRect.AnchorMax = new Vector2(0.96f, 0.8f);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var bar = root.AddComponent<UnitHealthBar>();
        bar._canvas = canvas;
        bar._fill = fill;
        canvas.Enabled = false;
    }

    /// <summary>Makes a bar from the catalogue's <see cref="UnitVisualKeys.HealthBar"/> template and binds it to <paramref name="body"/>.</summary>
    public static UnitHealthBar Attach(UnitBody body, TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(templates);
        var bar = templates.Get(UnitVisualKeys.HealthBar).Instantiate<UnitHealthBar>();
        bar.Bind(body);
        return bar;
    }

    /// <summary>Follows <paramref name="body"/>'s overhead bone in its team's colour, full.</summary>
    public void Bind(UnitBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _body = body;
        _follow = body.GetBone(UnitBone.Overhead) ?? body.Transform;
        SetTeam(body.Team);
        ShowFill(1f);
        Place();
    }

    /// <summary>Colours the fill for <paramref name="team"/>: green for the player (0), red for any other.</summary>
    public void SetTeam(int team) => FillImage.Color = TeamPalette.HealthBar(team);

    /// <summary>Shows <paramref name="health"/> out of <paramref name="maxHealth"/>; a maximum that is not above 0 is refused with an error.</summary>
    public void SetHealth(float health, float maxHealth)
    {
        if (!(maxHealth > 0f) || float.IsInfinity(maxHealth) || float.IsNaN(health))
        {
            Log.Error($"`{_body?.SceneObject.Name ?? SceneObject.Name}`: health bar value {health} of {maxHealth} refused: the maximum must be a finite number above 0 and the health a number.");
            return;
        }

        ShowFill(Math.Clamp(health / maxHealth, 0f, 1f));
    }

    protected override void LateUpdate()
    {
        if (_body != null && (_body.IsDestroyed || _body.SceneObject.IsDestroyed || _body.SceneObject.IsDestroyPending))
        {
            _body = null;
            _follow = null;
            SceneObject.Destroy();
            return;
        }

        if (IsShown)
        {
            Place();
        }
    }

    private static RectTransform Element(SceneObject parent, string name) =>
        SceneObject.Create<RectTransform>(name, parent.Transform).Stretch();

    private void ShowFill(float fill)
    {
        Fill = fill;
        FillImage.FillAmount = fill;
        if (_canvas != null)
        {
            _canvas.Enabled = fill > 0f && fill < 1f;
        }
    }

    private void Place()
    {
        if (_follow != null)
        {
            Transform.Position = _follow.Position;
        }

        if (Camera.Main is { } camera)
        {
            // Faces the camera by sharing its rotation, so every bar reads level on screen.
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
