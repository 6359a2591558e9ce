using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Sets an integer parameter to a uniform random integer in [<see cref="minimum"/>, <see cref="maximum"/>].</summary>
public sealed class AnimIntegerRandomiser : AnimatorStateHook
{
    public string parameter = "Random";
    public int minimum = 1;
    public int maximum = 4;
    public RandomGenerator? random;

    public override void OnStateEnter(Animator animator)
    {
        var low = Math.Min(minimum, maximum);
        var high = Math.Max(minimum, maximum);
        animator.SetInteger(parameter, (random ?? EngineRandom.Shared).Range(low, high + 1));
    }
}
