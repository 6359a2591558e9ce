/*
 * Builds the cauldron as one vertex-coloured mesh: four rings of eight vertices from the bottom
 * up, joined by quads, then a separate fan for the brew. Indices rely on the order in which
 * vertices are added, ring by ring, so the wall's 32 vertices must come first.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Showcase;

/// <summary>Meshes built in code for the showcase.</summary>
internal static class ShowcaseMeshes
{
    /// <summary>A squat eight-sided cauldron with a bone-coloured rim and a glowing green brew, flat-shaded.</summary>
    public static Mesh Cauldron()
    {
        const int sides = 8;
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var iron = Color.FromBytes(70, 74, 86);
        var rim = Color.FromBytes(226, 216, 186);
        var brew = Color.FromBytes(150, 255, 120);
        // Radii and heights are read in pairs, one per ring, so both arrays need the same length.
        float[] radii = [0.7f, 1.1f, 1.2f, 1.0f];
        float[] heights = [0f, 0.5f, 1.0f, 1.25f];
        for (var ring = 0; ring < radii.Length; ring++)
        {
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * s / sides);
                positions.Add(new Vector3(cos * radii[ring], heights[ring], sin * radii[ring]));
                colors.Add(ring == radii.Length - 1 ? rim : iron);
            }
        }

        for (var ring = 0; ring + 1 < radii.Length; ring++)
        {
            for (var s = 0; s < sides; s++)
            {
                var a = (ring * sides) + s;
                // The remainder closes the ring: for ring 1 and s = 7, a is 15 and b wraps to 8,
                // not 16.
                var b = (ring * sides) + ((s + 1) % sides);
                // Clockwise seen from outside in the engine's left-handed axes.
                indices.AddRange([a, a + sides, b, b, a + sides, b + sides]);
            }
        }

        // The brew: a fan at the rim's height, facing up.
        var centre = positions.Count;
        // The brew has its own vertices, since each vertex holds one colour. At 1.15 it sits just
        // below the rim's top at 1.25.
        positions.Add(new Vector3(0f, 1.15f, 0f));
        colors.Add(brew);
        for (var s = 0; s < sides; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / sides);
            positions.Add(new Vector3(cos * 0.95f, 1.15f, sin * 0.95f));
            colors.Add(brew);
        }

        for (var s = 0; s < sides; s++)
        {
            // The next vertex comes before the current one so that the fan faces up; swapping them
            // would turn it downwards.
            indices.AddRange([centre, centre + 1 + ((s + 1) % sides), centre + 1 + s]);
        }

        var mesh = new Mesh("cauldron");
        mesh.SetData(positions.ToArray(), indices.ToArray(), colors: colors.ToArray());
        return mesh;
    }
}
