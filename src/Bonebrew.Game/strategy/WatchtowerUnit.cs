using Bonebrew.Engine.Animation;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>A tower with an archer on top who takes the team's colours and plays "Shoot" at each attack.</summary>
public class WatchtowerUnit : TowerUnit
{
    /// <summary>The archer's shooting trigger.</summary>
    public static readonly int ShootHash = Animator.StringToHash("Shoot");

    public WatchtowerUnit()
    {
        unitId = "watchtower";
        healthBarYOffset = 8f;
    }

    /// <summary>Attacks made since set-up.</summary>
    public int ShotCount { get; private set; }

    /// <summary>The tower's set-up, then its body takes the colours of its team.</summary>
    public override void Init(LevelController controller)
    {
        base.Init(controller);
        Body?.SetTeam(team);
    }

    public override void Attack(AbilityData ability, ITargetable target)
    {
        base.Attack(ability, target);
        ShotCount++;
        Body?.Animator.SetTrigger(ShootHash);
    }
}
