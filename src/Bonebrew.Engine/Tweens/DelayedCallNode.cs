namespace Bonebrew.Engine.Tweens;

/// <summary>A timer that calls its action once when it runs out (or is completed early); killing it skips the call.</summary>
internal sealed class DelayedCallNode : TweenNode
{
    private Action? _action;

    public void Setup(float seconds, Action action)
    {
        Duration = seconds;
        _action = action;
        Easing = EaseSettings.Named(Ease.Linear);
    }

    public override void Clear()
    {
        base.Clear();
        _action = null;
    }

    protected override void Render(double previous, double now, bool includeStart)
    {
    }

    protected override void OnEndReached() => Invoke(_action);
}
