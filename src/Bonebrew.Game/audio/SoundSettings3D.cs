using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>How an effect played at a world position falls off with its distance from the listener (the camera).</summary>
public sealed class SoundSettings3D
{
    public float dopplerLevel = 1f;
    public int spread;

    /// <summary>0 plain 2D, 1 fully placed at the position.</summary>
    public float blend = 1f;

    /// <summary>Full volume up to this distance, in world units.</summary>
    public float minDistance = 1f;

    /// <summary>Silent (linear) or no quieter (logarithmic) from this distance on.</summary>
    public float maxDistance = 500f;

    public AudioRolloff rolloffMode = AudioRolloff.Linear;

    /// <summary>The game's battlefield fall-off: the camera hangs some 20-30 units above the fight, so full volume to 15, silent at 90.</summary>
    public static SoundSettings3D Battlefield => new() { minDistance = 15f, maxDistance = 90f };
}
