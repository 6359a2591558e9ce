namespace BrellisAudio;

/// <summary>Plays <see cref="soundToPlay"/> when an event it is bound to fires, in 2D or at the object's position.</summary>
public sealed class SoundForEvent : Component
{
    public SoundEffect? soundToPlay;

    public void Play() => soundToPlay?.Play();

    public void Play3D() => soundToPlay?.Play3D(Transform.Position);
}
