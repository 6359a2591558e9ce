using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Flips its own value and sets a bool parameter to it.</summary>
public sealed class AnimToggleBool : AnimatorStateHook
{
    public string parameter = "SomeBool";
    private bool _value;

    public bool Value => _value;

    public override void OnStateEnter(Animator animator)
    {
        _value = !_value;
        animator.SetBool(parameter, _value);
    }
}
