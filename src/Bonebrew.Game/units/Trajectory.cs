using System.Text.Json.Serialization;

namespace Bonebrew.Game.Units;

/// <summary>How a projectile template flies toward its target.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Trajectory>))]
public enum Trajectory
{
    Straight = 0,
    Homing = 1,
    Parabolic = 2,
    Curve = 3,
    HomingParabolic = 4,
}
