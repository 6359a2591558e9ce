using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Hud;

/// <summary>Static getters and setters for the HUD's tweens. PERF: passed with the target as state, so a tween allocates no closure.</summary>
internal static class HudAccess
{
    public static readonly Func<object, Color> GetColor = static o => ((Graphic)o).Color;
    public static readonly Action<object, Color> SetColor = static (o, v) => ((Graphic)o).Color = v;
}
