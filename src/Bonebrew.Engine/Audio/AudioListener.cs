namespace Bonebrew.Engine.Audio;

/// <summary>Hears for the mixer: after every frame the mixer's listener takes this object's world position and rotation.</summary>
public sealed class AudioListener : Component
{
    protected internal override void LateUpdate()
    {
        var transform = Transform;
        AudioSystem.Require(this).SetListener(transform.Position, transform.Rotation);
    }
}
