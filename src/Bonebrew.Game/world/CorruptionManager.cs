using Bonebrew.Engine.Rendering;
using Color = Bonebrew.Engine.Rendering.Color;

namespace Bonebrew.Game.World;

/// <summary>
/// The two corruption zones as the ground's shader sees them: each side's centre, radius, tint and
/// texture in the global shader values. Keeps the last centres and radii it was given; the values
/// live for the whole run and keep their last setting across levels. Main thread only.
/// </summary>
public static class CorruptionManager
{
    public const string PlayerCenterName = "_PlayerCenter";
    public const string PlayerRadiusName = "_PlayerRadius";
    public const string PlayerColorName = "_PlayerColor";
    public const string PlayerTextureName = "_PlayerTex";
    public const string EnemyCenterName = "_EnemyCenter";
    public const string EnemyRadiusName = "_EnemyRadius";
    public const string EnemyColorName = "_EnemyColor";
    public const string EnemyTextureName = "_EnemyTex";

    public static Vector3 playerCenter;
    public static float playerRadius;
    public static Vector3 enemyCenter;
    public static float enemyRadius;

    // Values are set by name: an id cached here would outlive a reset of the global table.
    public static void SetPlayerTexure(Texture2D? texture) => ShaderGlobals.SetTexture(PlayerTextureName, texture);

    public static void SetPlayerCenter(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Error($"Corruption: player zone centre {position} rejected: it holds a non-finite number.");
            return;
        }

        playerCenter = position;
        ShaderGlobals.SetVector(PlayerCenterName, new Vector4(position, 0f));
    }

    public static void SetPlayerRadius(float radius)
    {
        radius = Sanitize(radius, "player");
        playerRadius = radius;
        ShaderGlobals.SetFloat(PlayerRadiusName, radius);
    }

    public static void SetPlayerColor(Color color) => ShaderGlobals.SetColor(PlayerColorName, color);

    public static void SetEnemyTexture(Texture2D? texture) => ShaderGlobals.SetTexture(EnemyTextureName, texture);

    public static void SetEnemyCenter(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Error($"Corruption: enemy zone centre {position} rejected: it holds a non-finite number.");
            return;
        }

        enemyCenter = position;
        ShaderGlobals.SetVector(EnemyCenterName, new Vector4(position, 0f));
    }

    public static void SetEnemyRadius(float radius)
    {
        radius = Sanitize(radius, "enemy");
        enemyRadius = radius;
        ShaderGlobals.SetFloat(EnemyRadiusName, radius);
    }

    public static void SetEnemyColor(Color color) => ShaderGlobals.SetColor(EnemyColorName, color);

    /// <summary>The last centre and radius of a side's zone (the neutral side has none: radius 0).</summary>
    public static (Vector3 Center, float Radius) ZoneOf(Faction faction) => faction switch
    {
        Faction.Player => (playerCenter, playerRadius),
        Faction.Enemy => (enemyCenter, enemyRadius),
        _ => (Vector3.Zero, 0f),
    };

    /// <summary>Forgets the kept centres and radii (tests; the shader values themselves stay).</summary>
    public static void ResetForNewRun()
    {
        playerCenter = Vector3.Zero;
        playerRadius = 0f;
        enemyCenter = Vector3.Zero;
        enemyRadius = 0f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A radius is a size: negative ones draw nothing, as zero does.
    private static float Sanitize(float radius, string side)
    {
        if (!float.IsFinite(radius))
        {
            Log.Error($"Corruption: {side} zone radius {radius} rejected: it is not a finite number; 0 is used.");
            return 0f;
        }

        return MathF.Max(0f, radius);
    }
}
