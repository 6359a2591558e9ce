/*
 * Checks that converting engine coordinates to Raylib's gives the same picture whether points or
 * matrices are converted. The theory sends a point down both routes and compares the ends; the
 * fact pins the convention itself, a flipped z with x unchanged.
 */
using System.Numerics;
using Bonebrew.Desktop.Rendering;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Tests.Rendering;

public sealed class AxisConversionTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(30f, -45f, 60f, -2f, 0.5f, 4f)]
    public void A_converted_world_matrix_moves_points_where_the_mirrored_engine_matrix_does(float pitch, float yaw, float roll, float x, float y, float z)
    {
        var rotation = MathX.Euler(pitch, yaw, roll);
        var position = new Vector3(3, -1, 7);
        var scale = new Vector3(2, 1, 0.5f);
        // System.Numerics uses row vectors, so the leftmost factor applies first: scale, then
        // rotation, then translation.
        var engineWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var local = new Vector3(x, y, z);

        // The reference route transforms in engine space and mirrors last. Without rotation, (1,
        // 2, 3) scales to (2, 2, 1.5), moves to (5, 1, 8.5) and mirrors to (5, 1, -8.5).
        var expected = AxisConversion.ToRaylib(Vector3.Transform(local, engineWorld));
        var raylib = AxisConversion.ToRaylib(position, rotation, scale);
        // Raylib multiplies column vectors: p' = M p, which is p * M^T in System.Numerics terms.
        var actual = Vector3.Transform(AxisConversion.ToRaylib(local), Matrix4x4.Transpose(raylib));

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"rotation ({pitch}, {yaw}, {roll}), point {local}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Forward_becomes_raylibs_negative_z_and_right_stays_right()
    {
        Assert.Equal(new Vector3(0, 0, -1), AxisConversion.ToRaylib(MathX.Forward));
        Assert.Equal(new Vector3(1, 0, 0), AxisConversion.ToRaylib(MathX.Right));
    }
}
