namespace Bonebrew.Game.Util;

/// <summary>Spins every node of <see cref="targets"/> like <see cref="ConstantRotation"/>; removes itself at start when the list is empty.</summary>
public sealed class ConstantRotationMultiTarget : Component
{
    public List<Transform> targets = [];

    public Vector3 rotation;

    public bool useUnscaledDelta;

    protected override void Start()
    {
        if (targets.Count == 0)
        {
            Destroy();
        }
    }

    protected override void Update()
    {
        var step = rotation * (useUnscaledDelta ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime);
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i] is { } node)
            {
                ConstantRotation.Spin(node, step);
            }
        }
    }
}
