using System.Numerics;
using EngineMesh = Bonebrew.Engine.Rendering.Mesh;

namespace Bonebrew.Desktop.Rendering;

/// <summary>The engine's capsule primitive as a mesh: diameter 1, height 2 along y, centred, smooth normals, clockwise front faces.</summary>
internal static class CapsuleMesh
{
    public static EngineMesh Build(int segments = 16, int capRings = 6)
    {
        // Rings from the bottom pole to the top pole: a hemisphere, the straight part, a hemisphere.
        var ringCount = (capRings * 2) + 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var r = 0; r < ringCount; r++)
        {
            float angle, centreY;
            if (r <= capRings)
            {
                angle = -MathF.PI / 2f + (MathF.PI / 2f * r / capRings);
                centreY = -0.5f;
            }
            else
            {
                angle = MathF.PI / 2f * (r - capRings - 1) / capRings;
                centreY = 0.5f;
            }

            var (sin, cos) = MathF.SinCos(angle);
            for (var s = 0; s <= segments; s++)
            {
                var (sa, ca) = MathF.SinCos(MathF.Tau * s / segments);
                var normal = new Vector3(ca * cos, sin, sa * cos);
                normals.Add(normal);
                positions.Add((normal * 0.5f) + new Vector3(0, centreY, 0));
            }
        }

        var indices = new List<int>();
        var stride = segments + 1;
        for (var r = 0; r + 1 < ringCount; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * stride) + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                // Seen from outside, (a, c, b) runs clockwise in the engine's left-handed axes.
                indices.Add(a);
                indices.Add(c);
                indices.Add(b);
                indices.Add(b);
                indices.Add(c);
                indices.Add(d);
            }
        }

        var mesh = new EngineMesh("capsule");
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray());
        return mesh;
    }
}
