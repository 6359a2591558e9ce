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

    /// <summary>The spell visuals the abilities name, each with a look of its own.</summary>
    public static readonly string[] SpellVisuals =
    [
        UnitVisualKeys.HellfireVfx, UnitVisualKeys.RaiseDeadVfx, UnitVisualKeys.SummonVfx, UnitVisualKeys.SmiteVfx,
        UnitVisualKeys.PrayerVfx, UnitVisualKeys.ShieldWallVfx,
    ];

    private static readonly Dictionary<Color, Material> s_effects = [];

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
        RegisterOnce(templates, UnitVisualKeys.HellfireVfx, BuildHellfire);
        RegisterOnce(templates, UnitVisualKeys.RaiseDeadVfx, BuildRaiseDead);
        RegisterOnce(templates, UnitVisualKeys.SummonVfx, BuildSummon);
        RegisterOnce(templates, UnitVisualKeys.SmiteVfx, BuildSmite);
        RegisterOnce(templates, UnitVisualKeys.PrayerVfx, BuildPrayer);
        RegisterOnce(templates, UnitVisualKeys.ShieldWallVfx, BuildShieldWall);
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
                // A bright core in a see-through flame, with a fading tail behind.
                UnitParts.Glow(look.Transform, PrimitiveShape.Sphere, new Color(1f, 0.8f, 0.3f), Vector3.Zero, new Vector3(0.22f), "Core");
                Effect(look.Transform, PrimitiveShape.Sphere, new Color(1f, 0.45f, 0.1f, 0.45f), Vector3.Zero, new Vector3(0.45f), "Fire");
                Trail(look.Transform, new Color(1f, 0.4f, 0.05f, 0.3f), 0.36f, 0.9f);
                break;
            case UnitVisualKeys.DarkBoltProjectile:
                UnitParts.Glow(look.Transform, PrimitiveShape.Sphere, new Color(0.7f, 0.4f, 0.9f), Vector3.Zero, new Vector3(0.16f), "Core");
                Effect(look.Transform, PrimitiveShape.Sphere, new Color(0.45f, 0.15f, 0.6f, 0.45f), Vector3.Zero, new Vector3(0.35f), "Dark");
                Trail(look.Transform, new Color(0.4f, 0.12f, 0.55f, 0.3f), 0.28f, 0.8f);
                break;
            default:
                UnitParts.Shape(look.Transform, PrimitiveShape.Sphere, TeamPalette.Stone, Vector3.Zero, new Vector3(0.25f), Quaternion.Identity, "Stone");
                break;
        }

        // A small band in the shooter's colour, so a volley reads by side.
        var band = UnitParts.Shape(look.Transform, PrimitiveShape.Cube, Color.White, new Vector3(0, 0, -0.2f), new Vector3(0.09f, 0.09f, 0.06f), Quaternion.Identity, "Team Band");
        band.SceneObject.AddComponent<TeamEffect>();
    }

    /// <summary>
    /// A shared see-through material: unlit, glowing a little, drawn after the solid shapes without
    /// writing depth, so an effect never hides the units inside or behind it.
    /// </summary>
    public static Material EffectMaterialFor(Color color)
    {
        if (!s_effects.TryGetValue(color, out var material))
        {
            material = new Material("effect " + color.ToHexRgb())
            {
                Color = color,
                Emission = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f),
                Lit = false,
                Transparent = true,
            };
            s_effects[color] = material;
        }

        return material;
    }

    private static MeshRenderer Effect(Transform parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, string name)
    {
        var renderer = UnitParts.Shape(parent, shape, color, position, scale, Quaternion.Identity, name);
        renderer.SharedMaterial = EffectMaterialFor(color);
        return renderer;
    }

    // A cone behind a flying shot, narrowing away from it (the shot flies along its local z).
    private static void Trail(Transform parent, Color color, float width, float length)
    {
        var trail = UnitParts.Shape(parent, PrimitiveShape.Cone, color, new Vector3(0, 0, -length * 0.5f), new Vector3(width, length, width), MathX.Euler(-90, 0, 0), "Trail");
        trail.SharedMaterial = EffectMaterialFor(color);
    }

    // An impact or launch: a quick see-through flash that swells and fades, in the team's colour.
    private static void BuildVisual(SceneObject root, Color color, float size)
    {
        var timed = root.AddComponent<TimedVisual>();
        var motion = UnitParts.Pivot(root.Transform, Vector3.Zero, "Motion");
        timed.motion = motion;
        timed.grow = 1.8f;
        Effect(motion, PrimitiveShape.Sphere, color with { A = 0.35f }, Vector3.Zero, new Vector3(size), "Flash").SceneObject.AddComponent<TeamEffect>().part = TeamPart.Primary;
        UnitParts.Glow(motion, PrimitiveShape.Sphere, new Color(1f, 0.95f, 0.8f), Vector3.Zero, new Vector3(size * 0.25f), "Spark");
    }

    private static Transform Spell(SceneObject root, float rise, float grow, float spin)
    {
        var timed = root.AddComponent<TimedVisual>();
        var motion = UnitParts.Pivot(root.Transform, Vector3.Zero, "Motion");
        timed.motion = motion;
        timed.rise = rise;
        timed.grow = grow;
        timed.spin = spin;
        return motion;
    }

    // A flat glowing disc on the ground, a hair above it so it never fights the ground for depth.
    private static void Disc(Transform parent, Color color, float diameter, float height = 0.04f) =>
        Effect(parent, PrimitiveShape.Cylinder, color, new Vector3(0, height, 0), new Vector3(diameter, 0.02f, diameter), "Disc");

    // Hellfire: a column of flame over a scorched ring.
    private static void BuildHellfire(SceneObject root)
    {
        var m = Spell(root, 0.4f, 1.25f, 90f);
        Disc(m, new Color(1f, 0.35f, 0.05f, 0.4f), 2.6f);
        Effect(m, PrimitiveShape.Cylinder, new Color(1f, 0.45f, 0.1f, 0.28f), new Vector3(0, 1.3f, 0), new Vector3(1.6f, 2.6f, 1.6f), "Flames");
        Effect(m, PrimitiveShape.Cone, new Color(1f, 0.8f, 0.3f, 0.4f), new Vector3(0, 1f, 0), new Vector3(0.9f, 2f, 0.9f), "Core");
    }

    // Raise dead: a sickly green circle with wisps rising out of it.
    private static void BuildRaiseDead(SceneObject root)
    {
        var m = Spell(root, 0.8f, 1.2f, 120f);
        Disc(m, new Color(0.45f, 0.95f, 0.4f, 0.4f), 2.8f);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI / 2f;
            Effect(m, PrimitiveShape.Cone, new Color(0.6f, 1f, 0.55f, 0.35f), new Vector3(MathF.Cos(angle) * 0.9f, 0.7f, MathF.Sin(angle) * 0.9f), new Vector3(0.3f, 1.2f, 0.3f), "Wisp");
        }
    }

    // Summoning: a glowing circle of runes that turns, and a pale column rising from it.
    private static void BuildSummon(SceneObject root)
    {
        var m = Spell(root, 0.6f, 1.15f, 180f);
        Disc(m, new Color(0.7f, 0.4f, 1f, 0.38f), 3.2f);
        Disc(m, new Color(0.85f, 0.65f, 1f, 0.3f), 2.2f, 0.06f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            UnitParts.Glow(m, PrimitiveShape.Cube, new Color(0.8f, 0.55f, 1f), new Vector3(MathF.Cos(angle) * 1.45f, 0.1f, MathF.Sin(angle) * 1.45f), new Vector3(0.18f, 0.12f, 0.18f), "Rune");
        }

        Effect(m, PrimitiveShape.Cylinder, new Color(0.75f, 0.55f, 1f, 0.16f), new Vector3(0, 1.5f, 0), new Vector3(2f, 3f, 2f), "Column");
    }

    // Smite: a narrow beam of light from above onto a bright ring.
    private static void BuildSmite(SceneObject root)
    {
        var m = Spell(root, 0f, 1.3f, 0f);
        Disc(m, new Color(1f, 0.95f, 0.6f, 0.45f), 2f);
        Effect(m, PrimitiveShape.Cylinder, new Color(1f, 0.97f, 0.75f, 0.35f), new Vector3(0, 3.5f, 0), new Vector3(0.7f, 7f, 0.7f), "Beam");
    }

    // Prayer: golden motes drifting up from a soft ring.
    private static void BuildPrayer(SceneObject root)
    {
        var m = Spell(root, 1.2f, 1.1f, 150f);
        Disc(m, new Color(1f, 0.85f, 0.4f, 0.3f), 2.4f);
        for (var i = 0; i < 7; i++)
        {
            var angle = i * MathF.PI * 2f / 7f;
            UnitParts.Glow(m, PrimitiveShape.Sphere, new Color(1f, 0.9f, 0.5f), new Vector3(MathF.Cos(angle) * 0.8f, 0.4f + (i % 3 * 0.45f), MathF.Sin(angle) * 0.8f), new Vector3(0.16f), "Mote");
        }
    }

    // Shield wall: a faint blue dome over the ground.
    private static void BuildShieldWall(SceneObject root)
    {
        var m = Spell(root, 0f, 1.1f, 0f);
        Disc(m, new Color(0.5f, 0.7f, 1f, 0.3f), 2.6f);
        Effect(m, PrimitiveShape.Sphere, new Color(0.55f, 0.75f, 1f, 0.2f), new Vector3(0, 0.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), "Dome");
    }
}
