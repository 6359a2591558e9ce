using System.Numerics;

namespace Bonebrew.Engine.Cameras;

/// <summary>Where a camera stands and what lens it has: what virtual cameras produce and brains blend. Angles in degrees, distances in world units.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView, float OrthographicSize, float NearClip, float FarClip)
{
    /// <summary>The state <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (t clamped to [0, 1]; rotation by spherical interpolation).</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraState(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            MathX.LerpUnclamped(a.FieldOfView, b.FieldOfView, t),
            MathX.LerpUnclamped(a.OrthographicSize, b.OrthographicSize, t),
            MathX.LerpUnclamped(a.NearClip, b.NearClip, t),
            MathX.LerpUnclamped(a.FarClip, b.FarClip, t));
    }
}
