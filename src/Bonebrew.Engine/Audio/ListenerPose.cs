using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>Where the listener is, as the mixer's thread keeps it.</summary>
internal struct ListenerPose
{
    public Vector3 Position;
    public Quaternion InverseRotation;

    public static ListenerPose Default => new() { InverseRotation = Quaternion.Identity };
}
