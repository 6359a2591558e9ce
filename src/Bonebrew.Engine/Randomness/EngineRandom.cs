using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// The engine's shared random generator, for draws that need not be reproduced across runs
/// (cosmetic spread, unseeded picks). Seeded from the operating system at start-up; tests and
/// replays call <see cref="Seed"/>. Main thread only.
/// </summary>
public static class EngineRandom
{
    /// <summary>The generator behind the static calls, for code that takes a generator.</summary>
    public static RandomGenerator Shared { get; } = new((ulong)System.Random.Shared.NextInt64());

    /// <summary>Restarts the shared sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => Shared.Seed((ulong)(uint)seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Shared.Value;

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>), max excluded; <paramref name="min"/> when <paramref name="max"/> ≤ <paramref name="min"/>.</summary>
    public static int Range(int min, int max) => Shared.Range(min, max);

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle();

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere();

    /// <summary>A uniform point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere();
}
