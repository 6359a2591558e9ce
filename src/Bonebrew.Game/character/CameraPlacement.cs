using Bonebrew.Game.Core;

namespace Bonebrew.Game.Character;

/// <summary>
/// Where the level's cameras stand. Every view looks down the level's length, from the player's
/// base towards the enemy's, so the hero is always seen from behind and above. Distances are in
/// world units, angles in degrees below the horizon.
/// </summary>
public static class CameraPlacement
{
    /// <summary>From a fallen cauldron to the tower camera that watches it fall.</summary>
    public static readonly Vector3 TowerOffset = new(0f, 27f, -27f);

    /// <summary>Downward angle of the overview, in degrees.</summary>
    public const float WorldPitch = 55f;

    /// <summary>Height of what stands on the level (towers, units) that the overview keeps in view, in world units.</summary>
    public const float WorldContentHeight = 6f;

    /// <summary>Extra room around the level in the overview, as a fraction of the fitted distance.</summary>
    public const float WorldMargin = 0.06f;

    /// <summary>Distance of the enemy-base camera from the enemy cauldron.</summary>
    public const float EnemyBaseDistance = 40f;

    /// <summary>Downward angle of the enemy-base camera, in degrees.</summary>
    public const float EnemyBasePitch = 48f;

    /// <summary>Distance of the follow camera from its target.</summary>
    public const float FollowDistance = 30f;

    /// <summary>Downward angle of the follow camera, in degrees.</summary>
    public const float FollowPitch = 48f;

    /// <summary>
    /// The level's forward on the ground: from the player's cauldron towards the enemy's, or +z
    /// when either is missing or they stand on the same spot.
    /// </summary>
    public static Vector3 LevelForward(Level level)
    {
        var own = FindObject(level, LevelObjectKind.Cauldron, 0);
        var enemy = FindObject(level, LevelObjectKind.Cauldron, 1);
        if (own == null || enemy == null)
        {
            return MathX.Forward;
        }

        var flat = enemy.Position - own.Position;
        flat.Y = 0f;
        return flat.LengthSquared() > 1E-6f ? Vector3.Normalize(flat) : MathX.Forward;
    }

    /// <summary>The first placed object of <paramref name="kind"/> and <paramref name="team"/> (-1 for any team) in the level, or null.</summary>
    public static Transform? FindObject(Level level, LevelObjectKind kind, int team)
    {
        ArgumentNullException.ThrowIfNull(level);
        var sites = level.Sites.All.Count > 0 ? level.Sites : level.BindSites();
        return sites.First(kind, team)?.Transform;
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> (flattened onto the ground) tilted <paramref name="pitch"/> degrees down.</summary>
    public static Quaternion LookDown(Vector3 forward, float pitch)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1E-8f ? Vector3.Normalize(flat) : MathX.Forward;
        var radians = pitch * MathX.Deg2Rad;
        var direction = (flat * MathF.Cos(radians)) - (MathX.Up * MathF.Sin(radians));
        return MathX.LookRotation(direction);
    }

    /// <summary>
    /// The overview: looks down the level from behind the player's end at <see cref="WorldPitch"/>,
    /// aimed at the level's middle, and just far enough back that every corner of the level (up to
    /// <see cref="WorldContentHeight"/>) lies inside a view of <paramref name="fieldOfView"/> degrees
    /// (vertical) and <paramref name="aspect"/> (width over height).
    /// </summary>
    public static CameraPose World(Vector4 bounds, Vector3 forward, float fieldOfView, float aspect)
    {
        if (!(fieldOfView > 0f) || !(fieldOfView < 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(fieldOfView), fieldOfView, "The field of view must be above 0 and below 180 degrees.");
        }

        if (!(aspect > 0f) || float.IsInfinity(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "The aspect must be a finite number above 0.");
        }

        var rotation = LookDown(forward, WorldPitch);
        var centre = new Vector3((bounds.X + bounds.Z) * 0.5f, 0f, (bounds.Y + bounds.W) * 0.5f);
        var tanV = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * aspect;
        var inverse = Quaternion.Inverse(rotation);

        // A corner at camera-space (x, y, z) relative to the aim point is inside the view when
        // |x| ≤ (z + d) tanH and |y| ≤ (z + d) tanV: each corner asks for a least distance d.
        var distance = 1f;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.X : bounds.Z,
                (i & 4) == 0 ? 0f : WorldContentHeight,
                (i & 2) == 0 ? bounds.Y : bounds.W);
            var local = MathX.Rotate(inverse, corner - centre);
            distance = MathF.Max(distance, (MathF.Abs(local.X) / tanH) - local.Z);
            distance = MathF.Max(distance, (MathF.Abs(local.Y) / tanV) - local.Z);
        }

        distance *= 1f + WorldMargin;
        return new CameraPose(centre - (MathX.Rotate(rotation, MathX.Forward) * distance), rotation);
    }

    /// <summary>Looks at the enemy cauldron from the player's side, <see cref="EnemyBaseDistance"/> away.</summary>
    public static CameraPose EnemyBase(Vector3 enemyCauldron, Vector3 forward) => Watching(enemyCauldron, LookDown(forward, EnemyBasePitch), EnemyBaseDistance);

    /// <summary>From the follow target to the follow camera: behind and above, seen down the level's <paramref name="forward"/>.</summary>
    public static Vector3 FollowOffset(Vector3 forward) => -MathX.Rotate(LookDown(forward, FollowPitch), MathX.Forward) * FollowDistance;

    /// <summary>The tower camera over a fallen cauldron: at its position + <see cref="TowerOffset"/>, looking at it.</summary>
    public static CameraPose Tower(Vector3 cauldron) => new(cauldron + TowerOffset, MathX.LookRotation(-TowerOffset));

    private static CameraPose Watching(Vector3 target, Quaternion rotation, float distance) =>
        new(target - (MathX.Rotate(rotation, MathX.Forward) * distance), rotation);
}
