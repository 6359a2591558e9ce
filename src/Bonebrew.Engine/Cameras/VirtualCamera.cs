using System.Numerics;

namespace Bonebrew.Engine.Cameras;

/// <summary>
/// A camera position the brain can take: it follows a target at an offset with damping, looks at a
/// target, carries a lens, and adds a hand-held wobble (noise). It moves its own object; the
/// brain on the main camera copies the state of the live virtual camera (the enabled one with the
/// highest <see cref="Priority"/>, the latest enabled among equals) and blends on a change. A target
/// whose object has a <see cref="TargetGroup"/> stands for the group's centre, and a following camera
/// backs off along its offset until the group's framing radius fits its field of view.
/// </summary>
public sealed class VirtualCamera : Component
{
    // Noise: two sines per axis at unrelated rates, so the wobble never visibly repeats.
    private static readonly Vector3 s_noisePhaseA = new(0.0f, 1.7f, 4.1f);
    private static readonly Vector3 s_noisePhaseB = new(2.3f, 5.2f, 0.9f);

    private bool _snap = true;
    private float _noiseTime;

    /// <summary>Higher wins. Default 10.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>The target the camera keeps its offset from; null leaves the position to the object.</summary>
    public Transform? Follow { get; set; }

    /// <summary>From the follow target to the camera, in world space and world units. Default (0, 0, -10).</summary>
    public Vector3 FollowOffset
    {
        get;
        set
        {
            if (MathX.IsInvalid(value))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: {nameof(FollowOffset)} {value} rejected: it holds a non-finite number.");
                return;
            }

            field = value;
        }
    } = new(0f, 0f, -10f);

    /// <summary>Time constant of the follow in seconds (about 63% of a jump is made up in this time); 0 sticks to the target. Default 1.</summary>
    public float FollowDamping
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(FollowDamping));
    } = 1f;

    /// <summary>The target the camera turns to; null leaves the rotation to the object.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Time constant of the turn in seconds; 0 (default) turns at once.</summary>
    public float LookAtDamping
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(LookAtDamping));
    }

    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float FieldOfView
    {
        get;
        set => field = value is > 0f and < 180f ? value : Rejected(value, field, nameof(FieldOfView), "above 0 and below 180");
    } = 60f;

    /// <summary>Half the view height in world units when the camera is orthographic. Default 5.</summary>
    public float OrthographicSize
    {
        get;
        set => field = value > 0f && float.IsFinite(value) ? value : Rejected(value, field, nameof(OrthographicSize), "a finite number above 0");
    } = 5f;

    /// <summary>Default 0.3 world units.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Default 1000 world units.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Largest wobble of the noise, in degrees about each axis, before <see cref="AmplitudeGain"/>. Default 0 (no noise).</summary>
    public float NoiseAmplitude
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(NoiseAmplitude));
    }

    /// <summary>Wobbles per second of the noise, before <see cref="FrequencyGain"/>. Default 1.</summary>
    public float NoiseFrequency
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(NoiseFrequency));
    } = 1f;

    /// <summary>Multiplier of <see cref="NoiseAmplitude"/> (a shake raises it for a moment). Default 1.</summary>
    public float AmplitudeGain
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(AmplitudeGain));
    } = 1f;

    /// <summary>Multiplier of <see cref="NoiseFrequency"/>. Default 1.</summary>
    public float FrequencyGain
    {
        get;
        set => field = AcceptNonNegative(value, field, nameof(FrequencyGain));
    } = 1f;

    /// <summary>The placement and lens this camera gives the brain, as of the last frame (noise included).</summary>
    public CameraState State { get; private set; }

    /// <summary>True when this is the camera the brains follow now.</summary>
    public bool IsLive => SceneObjectOrNull != null && CameraRig.Find(Engine)?.Live == this;

    /// <summary>Order of enabling, for ties in priority.</summary>
    internal long EnableSequence { get; set; }

    /// <summary>Jumps to the targets at the next update instead of damping towards them (done on every enable).</summary>
    public void Snap() => _snap = true;

    /// <summary>Moves towards the targets by <paramref name="deltaTime"/> seconds and works out <see cref="State"/>.</summary>
    internal void UpdateState(float deltaTime)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Alive(Follow))
        {
            var (point, radius) = Aim(Follow!);
            var offset = FollowOffset;
            var length = offset.Length();
            if (radius > 0f && length > 1E-5f)
            {
                // Back off along the offset until the group's sphere fits the vertical view.
                var needed = radius / MathF.Sin(FieldOfView * 0.5f * MathX.Deg2Rad);
                if (needed > length)
                {
                    offset *= needed / length;
                }
            }

            var desired = point + offset;
            position = _snap || FollowDamping <= 0f ? desired : position + ((desired - position) * DampFactor(deltaTime, FollowDamping));
            Transform.Position = position;
        }

        if (Alive(LookAt))
        {
            var direction = Aim(LookAt!).Point - position;
            if (direction.LengthSquared() > 1E-10f)
            {
                var desired = MathX.LookRotation(direction);
                rotation = _snap || LookAtDamping <= 0f ? desired : Quaternion.Normalize(Quaternion.Slerp(rotation, desired, DampFactor(deltaTime, LookAtDamping)));
                Transform.Rotation = rotation;
            }
        }

        _snap = false;
        _noiseTime += deltaTime * NoiseFrequency * FrequencyGain;
        var amplitude = NoiseAmplitude * AmplitudeGain;
        if (amplitude > 0f)
        {
            var t = _noiseTime * MathF.Tau;
            var wobble = new Vector3(Wave(t, s_noisePhaseA.X, s_noisePhaseB.X), Wave(t, s_noisePhaseA.Y, s_noisePhaseB.Y), Wave(t, s_noisePhaseA.Z, s_noisePhaseB.Z));
            rotation = Quaternion.Normalize(rotation * MathX.Euler(wobble * amplitude));
        }

        State = new CameraState(position, rotation, FieldOfView, OrthographicSize, NearClip, FarClip);
    }

    protected internal override void OnEnable()
    {
        _snap = true;
        CameraRig.Of(Engine).Register(this);
        State = new CameraState(Transform.Position, Transform.Rotation, FieldOfView, OrthographicSize, NearClip, FarClip);
    }

    protected internal override void OnDisable() => CameraRig.Find(Engine)?.Unregister(this);

    private static float DampFactor(float deltaTime, float timeConstant) => 1f - MathF.Exp(-deltaTime / timeConstant);

    // A sum of two sines in [-1, 1].
    private static float Wave(float t, float phaseA, float phaseB) => (0.6f * MathF.Sin(t + phaseA)) + (0.4f * MathF.Sin((t * 2.37f) + phaseB));

    private static bool Alive(Transform? target) => target != null && !target.SceneObject.IsDestroyed;

    private static (Vector3 Point, float Radius) Aim(Transform target)
    {
        var group = target.SceneObject.GetComponent<TargetGroup>();
        return group is { IsEmpty: false } ? (group.Centre, group.Radius) : (target.Position, 0f);
    }

    private float AcceptNonNegative(float value, float old, string name) =>
        value >= 0f && float.IsFinite(value) ? value : Rejected(value, old, name, "a finite number of at least 0");

    private float Rejected(float value, float old, string name, string allowed)
    {
        Log.Error($"`{SceneObjectOrNull?.Name}`: virtual camera {name} {value} rejected: it must be {allowed}.");
        return old;
    }
}
