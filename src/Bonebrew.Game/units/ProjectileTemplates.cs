using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// Registers the projectile templates the definitions name (each flying the trajectory of
/// <see cref="UnitVisualKeys.ProjectileTrajectories"/>), the fallback projectile, and the pooled
/// launch, impact and spell visuals of the abilities, all built from primitive shapes.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>The projectile of a projectile ability that names none.</summary>
    public const string DefaultProjectile = "Projectile_Default";

    /// <summary>The impact visual of a projectile template that names none.</summary>
    public const string DefaultHitEffect = "Vfx_DefaultHit";

    /// <summary>The strike visual of a ranged ability that names none.</summary>
    public const string DefaultLaunchEffect = "Vfx_DefaultLaunch";

    /// <summary>Radius of every projectile's trigger, in world units.</summary>
    public const float ProjectileRadius = 0.25f;

    private static readonly string[] s_spellVisuals =
    [
        UnitVisualKeys.HellfireVfx, UnitVisualKeys.RaiseDeadVfx, UnitVisualKeys.SummonVfx, UnitVisualKeys.SmiteVfx,
        UnitVisualKeys.PrayerVfx, UnitVisualKeys.ShieldWallVfx,
    ];

    /// <summary>Registers every template above with <paramref name="templates"/>; keys already registered are left as they are.</summary>
    public static void Register(TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        foreach (var (key, trajectory) in UnitVisualKeys.ProjectileTrajectories)
        {
            var look = key;
            RegisterOnce(templates, key, root => BuildProjectile(root, look, trajectory));
        }

        RegisterOnce(templates, DefaultProjectile, root => BuildProjectile(root, DefaultProjectile, Trajectory.Straight));
        RegisterOnce(templates, DefaultHitEffect, root => BuildVisual(root, new Color(1f, 0.85f, 0.5f), 0.5f));
        RegisterOnce(templates, DefaultLaunchEffect, root => BuildVisual(root, new Color(0.9f, 0.9f, 1f), 0.6f));
        for (var i = 0; i < s_spellVisuals.Length; i++)
        {
            RegisterOnce(templates, s_spellVisuals[i], root => BuildVisual(root, new Color(0.7f, 0.4f, 0.9f), 1.2f));
        }
    }

    private static void RegisterOnce(TemplateCatalogue templates, string key, Action<SceneObject> build)
    {
        if (!templates.Contains(key))
        {
            templates.Register(key, build);
        }
    }

    private static void BuildProjectile(SceneObject root, string key, Trajectory trajectory)
    {
        var projectile = root.AddComponent<Projectile>();
        projectile.trajectory = trajectory;
        projectile.rotateTowardsVelocity = trajectory != Trajectory.Homing;
        switch (trajectory)
        {
            case Trajectory.Parabolic:
            case Trajectory.HomingParabolic:
                projectile.maxFlyTime = 1.2f;
                projectile.maxArcHeight = 3f;
                break;
            case Trajectory.Curve:
                projectile.maxFlyTime = 1f;
                projectile.verticalCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 0f));
                projectile.horizontalCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.4f), new Keyframe(1f, 0f));
                break;
            case Trajectory.Homing:
                projectile.speed = 0.3f;
                projectile.maxFlyTime = 3f;
                break;
            default:
                projectile.speed = 0.5f;
                projectile.maxFlyTime = 2f;
                break;
        }

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = ProjectileRadius;
        trigger.IsTrigger = true;
        var look = new SceneObject("Look", root.Transform);
        switch (key)
        {
            case UnitVisualKeys.ArrowProjectile:
                UnitParts.Shape(look.Transform, PrimitiveShape.Cube, TeamPalette.Wood, Vector3.Zero, new Vector3(0.05f, 0.05f, 0.8f), Quaternion.Identity, "Shaft");
                UnitParts.Shape(look.Transform, PrimitiveShape.Cone, TeamPalette.Iron, new Vector3(0, 0, 0.45f), new Vector3(0.1f, 0.15f, 0.1f), MathX.Euler(90, 0, 0), "Head");
                break;
            case UnitVisualKeys.JavelinProjectile:
                UnitParts.Shape(look.Transform, PrimitiveShape.Cylinder, TeamPalette.DarkWood, Vector3.Zero, new Vector3(0.06f, 0.7f, 0.06f), MathX.Euler(90, 0, 0), "Shaft");
                UnitParts.Shape(look.Transform, PrimitiveShape.Cone, TeamPalette.Iron, new Vector3(0, 0, 0.75f), new Vector3(0.12f, 0.25f, 0.12f), MathX.Euler(90, 0, 0), "Tip");
                break;
            case UnitVisualKeys.BoltProjectile:
                UnitParts.Shape(look.Transform, PrimitiveShape.Cube, TeamPalette.Iron, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.45f), Quaternion.Identity, "Bolt");
                break;
            case UnitVisualKeys.FireballProjectile:
                UnitParts.Glow(look.Transform, PrimitiveShape.Sphere, new Color(1f, 0.5f, 0.1f), Vector3.Zero, new Vector3(0.45f), "Fire");
                break;
            case UnitVisualKeys.DarkBoltProjectile:
                UnitParts.Glow(look.Transform, PrimitiveShape.Sphere, new Color(0.45f, 0.15f, 0.6f), Vector3.Zero, new Vector3(0.35f), "Dark");
                break;
            default:
                UnitParts.Shape(look.Transform, PrimitiveShape.Sphere, TeamPalette.Stone, Vector3.Zero, new Vector3(0.25f), Quaternion.Identity, "Stone");
                break;
        }

        // A small band in the shooter's colour, so a volley reads by side.
        var band = UnitParts.Shape(look.Transform, PrimitiveShape.Cube, Color.White, new Vector3(0, 0, -0.2f), new Vector3(0.09f, 0.09f, 0.06f), Quaternion.Identity, "Team Band");
        band.SceneObject.AddComponent<TeamEffect>();
    }

    private static void BuildVisual(SceneObject root, Color color, float size)
    {
        root.AddComponent<TimedVisual>();
        var glow = UnitParts.Glow(root.Transform, PrimitiveShape.Sphere, color, Vector3.Zero, new Vector3(size), "Glow");
        glow.SceneObject.AddComponent<TeamEffect>().part = TeamPart.Primary;
    }
}
