using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    private readonly List<CauldronUnit> _cauldrons = [];
    private readonly Effect[] _cauldronEffect = new Effect[1];

    /// <summary>
    /// Scales each team's cauldron by the scenario's life percent (team 0 first). A cauldron is
    /// fresh at level start, so it starts at its new full health.
    /// </summary>
    private void ApplyCauldronLife()
    {
        var scenario = GetCurrentScenario();
        if (scenario == null)
        {
            return;
        }

        _cauldrons.Clear();
        SceneObject.FindAllOfKind(_cauldrons);
        _cauldrons.Sort(static (a, b) => a.GetTeamId().CompareTo(b.GetTeamId()));
        foreach (var cauldron in _cauldrons)
        {
            if (!cauldron.IsAvailable)
            {
                continue;
            }

            var life = cauldron.GetTeamId() == TeamId.Player ? scenario.playerCauldronLife : scenario.enemyCauldronLife;
            _cauldronEffect[0] = CreateTowerHealthEffect(life);
            cauldron.ApplyEffects(_cauldronEffect);
            var full = (float)Math.Round(cauldron.GetFinalStatValue(EffectType.MaxHealth), MidpointRounding.ToEven);
            cauldron.ModifyHealth(full - cauldron.Health);
        }

        _cauldrons.Clear();
    }
}
