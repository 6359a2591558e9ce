/*
 * Tests the validation and derived data of Mesh, and the static ShaderGlobals table. Both refuse
 * bad input and keep what they held before, but Mesh throws with a reason while ShaderGlobals logs
 * an error and carries on.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.Tests.Rendering;

public sealed class MeshAndGlobalsTests
{
    /// <summary>
    /// Each row breaks one rule and ends with the text the error must contain. In the first, three
    /// vertices allow indices 0 to 2, so the 3 at place 2 is out of range.
    /// </summary>
    public static TheoryData<Vector3[], int[], Vector3[], string> BadMeshes => new()
    {
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3], [], "index 2 is 3" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1], [], "2 indices" },
        { [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], [Vector3.UnitY], "1 normals for 3 positions" },
        { [Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitY], [0, 1, 2], [], "position 1" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void BadMeshDataIsRefusedWithTheReasonAndTheOldDataKept(Vector3[] positions, int[] indices, Vector3[] normals, string reason)
    {
        var mesh = new Mesh("blade");
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);

        var error = Assert.Throws<ArgumentException>(() => mesh.SetData(positions, indices, normals));

        Assert.Contains("`blade`", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.Equal(3, mesh.VertexCount);
        // The version counts accepted data only: the valid triangle made it 1 and the refused call
        // must not raise it.
        Assert.Equal(1, mesh.Version);
    }

    [Fact]
    public void AMeshKnowsItsBoundsAndItsNormalsFaceTheFront()
    {
        var mesh = new Mesh("quad");
        // Clockwise seen from -z (from a camera looking along +z), so the front faces -z.
        mesh.SetData([new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 2)], [0, 1, 2, 0, 2, 3]);
        mesh.RecalculateNormals();

        Assert.Equal(new Vector3(-1, -1, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 2), mesh.Bounds.Max);
        // Vertex 1 belongs only to the first triangle, which is flat in z, so its normal is not
        // blended with that of the tilted second one. Its edges (0, 2, 0) and (2, 2, 0) have the
        // cross product (0, 0, -4).
        Assert.True(mesh.Normals[1].Z < -0.99f, $"normal {mesh.Normals[1]} of a clockwise face seen from -z should point to -z");
    }

    [Fact]
    public void GlobalsKeepTheirIdsAndRejectNonFiniteValues()
    {
        // The table is shared by the whole process, so values from elsewhere must go before the
        // unset check below can hold.
        ShaderGlobals.Clear();
        var id = ShaderGlobals.PropertyToId("_PlayerRadius");
        Assert.Equal(id, ShaderGlobals.PropertyToId("_PlayerRadius"));
        Assert.False(ShaderGlobals.TryGet("_PlayerRadius", out _), "a name with an id but no value is unset");

        // Written by id here and read back by name below, which shows that both reach the same
        // entry.
        ShaderGlobals.SetFloat(id, 12.5f);
        ShaderGlobals.SetVector("_PlayerCenter", new Vector4(1, 2, 3, 0));
        ShaderGlobals.SetColor("_PlayerColor", Color.Green);
        var errors = 0;
        void Listen(LogMessage m) => errors += m.Kind == LogKind.Error ? 1 : 0;
        Log.MessageReceived += Listen;
        try
        {
            ShaderGlobals.SetFloat("_PlayerRadius", float.NaN);
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Equal(1, errors);
        Assert.Equal(12.5f, ShaderGlobals.GetFloat("_PlayerRadius"));
        Assert.Equal(new Vector4(1, 2, 3, 0), ShaderGlobals.GetVector("_PlayerCenter"));
        Assert.Equal(Color.Green, ShaderGlobals.GetColor("_PlayerColor"));
        // The id doubles as the index into All.
        Assert.Equal(ShaderGlobalKind.Float, ShaderGlobals.All[id].Kind);
        ShaderGlobals.Clear();
    }
}
