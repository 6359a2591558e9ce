using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bonebrew.Engine.Physics;

/// <summary>
/// Settings shared by every physics world of one engine: gravity, the layer collision matrix and
/// the ground plane. Kept per engine so that one test's settings never leak into the next.
/// </summary>
public sealed class PhysicsSettings
{
    private static readonly ConditionalWeakTable<Engine, PhysicsSettings> s_byEngine = [];

    private readonly uint[] _ignored = new uint[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Acceleration of gravity in units per second squared. Default (0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (MathX.IsInvalid(value))
            {
                Log.Error($"Physics `{nameof(Gravity)}` {value} rejected: it holds a non-finite number.");
                return;
            }

            _gravity = value;
        }
    }

    /// <summary>Whether rigid bodies rest on the plane y = 0 (which is not a collider and is never reported by queries). Default true.</summary>
    public bool GroundPlane { get; set; } = true;

    /// <summary>The settings of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsSettings For(Engine engine) => s_byEngine.GetValue(engine, static _ => new PhysicsSettings());

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other and raise no trigger events (queries are not affected).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            Log.Error($"Physics `{nameof(IgnoreLayerCollision)}` ({a}, {b}) rejected: layers are 0 to 31.");
            return;
        }

        if (ignore)
        {
            _ignored[a] |= 1u << b;
            _ignored[b] |= 1u << a;
        }
        else
        {
            _ignored[a] &= ~(1u << b);
            _ignored[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether the two layers were set to pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and <= 31 && b is >= 0 and <= 31 && (_ignored[a] & (1u << b)) != 0;
}
