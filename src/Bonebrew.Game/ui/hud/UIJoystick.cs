using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Character;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// The floating joystick: invisible until a move input starts, then its base ring of
/// <see cref="Controls.InputRadius"/> interface units shows where the finger (or the mouse) went
/// down, and its knob follows the input; it fades when the input ends. The knob's offset is also
/// handed to the renderer as the global shader value "_HandlePos".
/// </summary>
public sealed class UIJoystick : Component
{
    public const string HandlePosition = "_HandlePos";

    private static readonly int s_handlePositionId = ShaderGlobals.PropertyToId(HandlePosition);

    private Action<Vector2>? _show;
    private Action<Vector2>? _update;
    private Action? _hide;

    public CanvasGroup? _group;

    public RectTransform? _rectTransform;

    /// <summary>The base ring.</summary>
    public Image? joystickBg;

    /// <summary>The knob.</summary>
    public Image? knob;

    public float backgroundRadiusPercent = 1f;

    /// <summary>Whether the joystick shows.</summary>
    public bool IsShown => _group is { Alpha: > 0f };

    /// <summary>The knob's offset from the centre, in interface units.</summary>
    public Vector2 KnobOffset => knob?.RectTransform.AnchoredPosition ?? Vector2.Zero;

    /// <summary>Builds the joystick under <paramref name="parent"/> (a stretched interface rect).</summary>
    public static UIJoystick Build(Transform parent)
    {
        var rect = UIWidgets.Stretched(parent, "Joystick");
        var joystick = rect.SceneObject.AddComponent<UIJoystick>();
        joystick._rectTransform = rect;
        joystick._group = rect.SceneObject.AddComponent<CanvasGroup>();
        joystick._group.BlocksRaycasts = false;
        joystick._group.Interactable = false;
        var ring = SceneObject.Create<Image>("Base", rect.Transform);
        ring.Color = new Color(0.9f, 1f, 0.85f, 0.25f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        ring.RectTransform.AnchorMin = ring.RectTransform.AnchorMax = Vector2.Zero;
        ring.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        joystick.joystickBg = ring;
        var knob = SceneObject.Create<Image>("Knob", ring.Transform);
        knob.Color = new Color(0.75f, 1f, 0.6f, 0.8f);
        knob.Type = ImageType.Filled;
        knob.FillMethod = FillMethod.Radial360;
        knob.RaycastTarget = false;
        UIWidgets.Place(knob.RectTransform, 0.5f, 0.5f, Controls.InputRadius * 0.8f, Controls.InputRadius * 0.8f);
        joystick.knob = knob;
        return joystick;
    }

    /// <summary>Shows the base where the input started (screen pixels).</summary>
    public void ShowJoystick(Vector2 screenPosition)
    {
        if (_group != null)
        {
            _group.Alpha = 1f;
        }

        if (joystickBg == null)
        {
            return;
        }

        var canvas = joystickBg.RectTransform.FindRootCanvas();
        var local = canvas != null ? canvas.ScreenToCanvas(screenPosition) : screenPosition;
        joystickBg.RectTransform.AnchoredPosition = local;
        UpdateJoystick(Vector2.Zero);
    }

    /// <summary>Moves the knob for an input (length at most 1, y up).</summary>
    public void UpdateJoystick(Vector2 input)
    {
        var radius = backgroundRadiusPercent * Controls.InputRadius;
        if (knob != null && IsShown)
        {
            // Interface y grows downwards, the input's upwards.
            knob.RectTransform.AnchoredPosition = new Vector2(input.X, -input.Y) * radius;
        }

        ShaderGlobals.SetVector(s_handlePositionId, new Vector4(input.X * 0.5f, input.Y * 0.5f, 0f, 0f));
    }

    public void HideJoystick()
    {
        if (_group != null)
        {
            _group.Alpha = 0f;
        }

        UpdateJoystick(Vector2.Zero);
    }

    protected override void Awake()
    {
        _show = ShowJoystick;
        _update = UpdateJoystick;
        _hide = HideJoystick;
        if (joystickBg != null)
        {
            var size = backgroundRadiusPercent * Controls.InputRadius * 2f;
            joystickBg.RectTransform.SizeDelta = new Vector2(size, size);
        }

        if (_group != null)
        {
            _group.Alpha = 0f;
        }
    }

    protected override void OnEnable()
    {
        Controls.OnInputStarted += _show;
        Controls.OnInputChanged += _update;
        Controls.OnInputEnded += _hide;
    }

    protected override void OnDisable()
    {
        Controls.OnInputStarted -= _show;
        Controls.OnInputChanged -= _update;
        Controls.OnInputEnded -= _hide;
        HideJoystick();
    }
}
