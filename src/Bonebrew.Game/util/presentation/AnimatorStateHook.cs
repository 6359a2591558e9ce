using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Base of the hooks that set an animator parameter when a state is entered; <see cref="AttachTo"/> binds one to a state.</summary>
public abstract class AnimatorStateHook
{
    /// <summary>Acts on <paramref name="animator"/> each time <paramref name="state"/> is entered.</summary>
    public void AttachTo(Animator animator, string state)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.AddStateEnterHook(state, () => OnStateEnter(animator));
    }

    public abstract void OnStateEnter(Animator animator);
}
