namespace Bonebrew.Game.Util;

/// <summary>Spins its target by <see cref="rotation"/> degrees per second about each axis (on real time with <see cref="useUnscaledDelta"/>).</summary>
public sealed class ConstantRotation : Component
{
    public Transform? target;

    public Vector3 rotation;

    public bool useUnscaledDelta;

    protected override void Update()
    {
        var dt = useUnscaledDelta ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime;
        Spin(target ?? Transform, rotation * dt);
    }

    internal static void Spin(Transform node, Vector3 degrees)
    {
        if (degrees != Vector3.Zero && !node.SceneObject.IsDestroyed)
        {
            node.LocalRotation = Quaternion.Normalize(node.LocalRotation * MathX.Euler(degrees));
        }
    }
}
