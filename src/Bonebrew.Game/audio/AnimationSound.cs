namespace BrellisAudio;

/// <summary>Plays effects named by animation events, in 2D or at the object's position.</summary>
public sealed class AnimationSound : Component
{
    public void Sfx(SoundEffect effect) => effect?.Play();

    public void Sfx3D(SoundEffect effect) => effect?.Play3D(Transform.Position);
}
