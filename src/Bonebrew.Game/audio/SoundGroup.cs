
namespace BrellisAudio;

/// <summary>Several effects played together, all with the group's volume as multiplier.</summary>
public sealed class SoundGroup
{
    public List<SoundEffect> soundEffects = [];
    public float volume = 1f;

    public void Play()
    {
        foreach (var effect in soundEffects)
        {
            effect.Play(volume);
        }
    }

    public void Play3D(Vector3 position)
    {
        foreach (var effect in soundEffects)
        {
            effect.Play3D(position, volume);
        }
    }
}
