using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Sets a float parameter to <see cref="value"/>.</summary>
public sealed class AnimSetFloat : AnimatorStateHook
{
    public string parameter = "Random";
    public float value = 1f;

    public override void OnStateEnter(Animator animator) => animator.SetFloat(parameter, value);
}
