using Bonebrew.Engine.Animation;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Ai;

/// <summary>A soldier, guard or summon: it starts no ability while walking, and plays its attack by the ability's type.</summary>
public class AIFighter : AICharacterUnit
{
    public static readonly int HitHash = Animator.StringToHash("Hit");
    public static readonly int ShootHash = Animator.StringToHash("Shoot");
    public static readonly int CastFinishHash = Animator.StringToHash("Cast_Finish");

    /// <summary>Not stunned and standing still; a cast already started goes on.</summary>
    public override bool CanUseAbilities() => base.CanUseAbilities() && !IsMoving;

    public override void Attack(AbilityData ability, ITargetable target)
    {
        ArgumentNullException.ThrowIfNull(ability);
        var hash = ability.type switch
        {
            AbilityData.Type.Melee => HitHash,
            AbilityData.Type.Projectile => ShootHash,
            _ => CastFinishHash,
        };
        Body?.Animator.SetTrigger(hash);
    }
}
