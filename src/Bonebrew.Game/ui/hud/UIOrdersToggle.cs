using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Hud;

/// <summary>The orders toggle of the status display: its button and parts, which the display drives; it tells what it shows.</summary>
public sealed class UIOrdersToggle : Component
{
    public Button? button;
    public SceneObject? attackState;
    public SceneObject? defendState;
    public RectTransform? toggleMover;
    public Image? attackGlow;

    /// <summary>The text of the face shown ("DEFEND" or "ATTACK!").</summary>
    public string Label
    {
        get
        {
            var face = attackState is { ActiveSelf: true } ? attackState : defendState;
            return face?.GetComponent<Text>()?.Value ?? string.Empty;
        }
    }
}
