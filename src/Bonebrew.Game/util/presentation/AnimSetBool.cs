using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Sets a bool parameter to <see cref="value"/>.</summary>
public sealed class AnimSetBool : AnimatorStateHook
{
    public string parameter = "SomeBool";
    public bool value = true;

    public override void OnStateEnter(Animator animator) => animator.SetBool(parameter, value);
}
