namespace Bonebrew.Engine.Audio;

/// <summary>
/// A voice that sounds from its object: after every frame its 3D position follows the object's
/// world position. The voice stops when the component is disabled and leaves the mixer when it is
/// destroyed. Set clip, volume and 3D settings on <see cref="Voice"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _voice;
    private int _placedVersion = -1;

    /// <summary>The voice this source drives; made when the component wakes.</summary>
    public AudioVoice Voice => _voice ?? throw new InvalidOperationException($"The `AudioSource` on `{SceneObject.Name}` has not woken yet; add it to an active object first.");

    /// <summary>Places the voice at the object now and starts it.</summary>
    public void Play()
    {
        FollowTransform();
        Voice.Play();
    }

    /// <summary>Places the voice at the object now and starts it on the sample clock at <paramref name="dspTime"/> seconds.</summary>
    public void PlayScheduled(double dspTime)
    {
        FollowTransform();
        Voice.PlayScheduled(dspTime);
    }

    protected internal override void Awake()
    {
        _voice = AudioSystem.Require(this).CreateVoice();
        FollowTransform();
    }

    protected internal override void LateUpdate() => FollowTransform();

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy() => _voice?.Dispose();

    private void FollowTransform()
    {
        var transform = Transform;
        // PERF: the version check skips the hand-over for objects that did not move.
        if (_voice != null && transform.Version != _placedVersion)
        {
            _placedVersion = transform.Version;
            _voice.Position = transform.Position;
        }
    }
}
