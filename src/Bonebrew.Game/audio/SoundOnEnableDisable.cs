namespace BrellisAudio;

/// <summary>Plays <see cref="onEnable"/> when the object becomes active and <see cref="onDisable"/> when it stops being active; at its position when <see cref="is3D"/>.</summary>
public sealed class SoundOnEnableDisable : Component
{
    public SoundEffect? onEnable;
    public SoundEffect? onDisable;
    public bool is3D;

    protected override void OnEnable() => Play(onEnable);

    protected override void OnDisable() => Play(onDisable);

    private void Play(SoundEffect? effect)
    {
        if (effect == null)
        {
            return;
        }

        if (is3D)
        {
            effect.Play3D(Transform.Position);
        }
        else
        {
            effect.Play();
        }
    }
}
