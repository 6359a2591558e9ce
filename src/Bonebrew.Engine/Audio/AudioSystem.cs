namespace Bonebrew.Engine.Audio;

/// <summary>Holds the engine's <see cref="AudioMixer"/> so that audio components can find it; add it with <see cref="Engine.AddSystem{T}"/>.</summary>
public sealed class AudioSystem : EngineSystem
{
    public AudioSystem(AudioMixer? mixer = null)
    {
        Mixer = mixer ?? new AudioMixer();
    }

    public AudioMixer Mixer { get; }

    internal static AudioMixer Require(Component component) =>
        component.Engine.GetSystem<AudioSystem>()?.Mixer
        ?? throw new InvalidOperationException($"`{component.GetType().Name}` on `{component.SceneObject.Name}` needs an AudioSystem; add one with engine.AddSystem(new AudioSystem()).");
}
