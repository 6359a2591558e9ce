using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// Moves listening from the main camera to this object while it exists (the player, say), with its
/// rotation held at the world axes so that left and right stay the screen's.
/// </summary>
public sealed class AudioListenerHelper : Component
{
    /// <summary>The object that listens; this one when not set.</summary>
    public Transform? listener;
    public bool listenerOnPlayer = true;

    /// <summary>The listener helper in charge, or null: the main camera listens.</summary>
    public static AudioListenerHelper? Active { get; private set; }

    protected override void Start() => Active = this;

    protected override void LateUpdate()
    {
        var at = listener ?? Transform;
        Engine.GetSystem<AudioSystem>()?.Mixer.SetListener(at.Position, System.Numerics.Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        if (Active == this)
        {
            Active = null;
        }
    }
}
