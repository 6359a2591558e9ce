namespace Bonebrew.Engine.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of the shape radius in the local x-z plane, flying up (+y) and spreading out to the cone angle at the rim.</summary>
    Cone = 0,

    /// <summary>From inside a ball of the shape radius, flying straight out from its centre.</summary>
    Sphere = 1,
}
