using System.Text.Json;

namespace Bonebrew.Game.Core;

/// <summary>One placed object of a level file.</summary>
public sealed class LevelObjectEntry
{
    /// <summary>What the object is (see <see cref="LevelObjectKinds"/>).</summary>
    public string kind = string.Empty;

    /// <summary>The key of the template that builds it.</summary>
    public string template = string.Empty;

    /// <summary>0 the player's, 1 the enemy's, -1 nobody's.</summary>
    public int team = -1;

    /// <summary>x, y, z in world units, relative to the level's origin; every object has one.</summary>
    public float[]? position;

    /// <summary>Euler angles in degrees.</summary>
    public float[]? rotation;

    /// <summary>Scale of the placed object along x, y, z; none keeps its template's.</summary>
    public float[]? scale;

    /// <summary>Settings of the object's kind (radius, territory, unit list ...).</summary>
    public Dictionary<string, JsonElement>? settings;

    public Vector3 Position => position is { Length: 3 } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;

    public Vector3 Scale => scale is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One;

    public Vector3 Rotation => rotation is { Length: 3 } r ? new Vector3(r[0], r[1], r[2]) : Vector3.Zero;
}
