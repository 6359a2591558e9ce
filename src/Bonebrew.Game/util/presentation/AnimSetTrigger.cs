/*
 * Entering the state bound through AttachTo calls OnStateEnter, which sets the trigger named by
 * parameter.
 */
using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Fires a trigger.</summary>
public sealed class AnimSetTrigger : AnimatorStateHook
{
    public string parameter = "Trigger";

    public override void OnStateEnter(Animator animator) => animator.SetTrigger(parameter);
}
