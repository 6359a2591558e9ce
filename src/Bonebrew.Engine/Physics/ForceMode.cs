namespace Bonebrew.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step: mass matters.</summary>
    Force,

    /// <summary>An acceleration in units per second squared, applied over the next step: mass ignored.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds, applied at once: mass matters.</summary>
    Impulse,

    /// <summary>A change of velocity in units per second, applied at once: mass ignored.</summary>
    VelocityChange,
}
