/*
 * Drives a CharacterMotor through fixed steps of 0.02 s and checks where it ends up. A test builds
 * its scene with Hero and Box, sets input on the motor, advances the engine and then reads the
 * simulated Position, Velocity or Rotation. No floor is created anywhere, yet motors land at
 * height 0, so the tests depend on the world's own ground. Position is the motor's foot point, and
 * the expected stops allow for a body radius of 0.5.
 */
using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Tests.Physics;

public sealed class CharacterMotorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the engine and its scene
    /// start empty every time and Dispose closes them afterwards.
    /// </summary>
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void SlidesAlongAWallItIsPushedInto()
    {
        // A wall along x at z = 2; the input points diagonally into it.
        Box("wall", new Vector3(0f, 1f, 2.25f), new Vector3(40f, 2f, 0.5f));
        var motor = Hero(Vector3.Zero);
        motor.SetMovementInput(new Vector3(1f, 0f, 1f));
        _engine.Step(100, 0.02);

        // The wall's near face is at 2.25 - 0.25 = 2, so a body of radius 0.5 stops with its
        // centre near z 1.5. The 100 steps last 2 s, in which a free x component of about 7 m/s
        // gives ample room above the limit of 8.
        var p = motor.Position;
        Assert.True(p.Z < 1.5f + 0.05f, $"never inside the wall (face at z 2, radius 0.5): {p}");
        Assert.True(p.Z > 1.4f, $"pressed against the wall: {p}");
        Assert.True(p.X > 8f, $"slid along it rather than stopping: {p}");
        Assert.True(motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void NeverPassesThroughAThinBoxEvenWhenFast(float thickness)
    {
        Box("panel", new Vector3(0f, 1f, 3f), new Vector3(6f, 2f, thickness));
        var motor = Hero(Vector3.Zero);
        // At 60 units per second a step covers 60 * 0.02 = 1.2, so a check of end positions alone
        // could jump the panel.
        motor.MaxStableMoveSpeed = 60f; // more than a panel's thickness per step
        motor.StableMovementSharpness = 1000f;
        motor.SetMovementInput(MathX.Forward);
        _engine.Step(60, 0.02);
        // For thickness 0.2 the near face is at 2.9 and the centre should stop near 2.4; the limit
        // of 2.45 leaves 0.05 of slack.
        Assert.True(motor.Position.Z < 3f - (thickness / 2f) - 0.45f, $"thickness {thickness}: stopped at {motor.Position}");
    }

    [Fact]
    public void DiagonalInputMovesNoFasterThanStraightInput()
    {
        // The motors start 40 apart, and the diagonal one heads further away, so they can't touch
        // and disturb the speeds.
        var straight = Hero(new Vector3(-20f, 0f, 0f));
        var diagonal = Hero(new Vector3(20f, 0f, 0f));
        straight.SetMovementInput(MathX.Forward);
        // This input has length 1.41, so using it unscaled would give about 14 instead of the 10
        // expected of both motors.
        diagonal.SetMovementInput(new Vector3(1f, 0f, 1f));
        _engine.Step(60, 0.02);
        Assert.Equal(10f, straight.Velocity.Length(), 2);
        Assert.Equal(straight.Velocity.Length(), diagonal.Velocity.Length(), 3);
    }

    [Fact]
    public void FallsUnderItsGravityAndLands()
    {
        var motor = Hero(new Vector3(0f, 5f, 0f));
        _engine.Tick(0.02);
        Assert.False(motor.IsGrounded);
        _engine.Step(60, 0.02);
        Assert.True(motor.IsGrounded);
        Assert.Equal(0f, motor.Position.Y, 3);

        Box("step", new Vector3(5f, 0.5f, 0f), new Vector3(2f, 1f, 2f));
        // Puts the motor 2 above the box top, which is at 0.5 + 0.5 = 1, so it has to fall and
        // land again.
        motor.SetPosition(new Vector3(5f, 3f, 0f));
        _engine.Step(60, 0.02);
        Assert.True(motor.IsGrounded);
        Assert.InRange(motor.Position.Y, 1f, 1f + motor.SkinWidth + 0.001f); // stands on the box, one skin above it
    }

    [Fact]
    public void TurnsTowardsItsLookDirection()
    {
        var motor = Hero(Vector3.Zero);
        motor.SetLookDirection(MathX.Right);
        _engine.Tick(0.02);
        var first = MathX.Angle(MathX.Rotate(motor.Rotation, MathX.Forward), MathX.Right);
        // The turn starts at 90 degrees; the range rules out both a snap to the target and no turn
        // at all.
        Assert.True(first is > 60f and < 89f, $"turned part way in one step: {first} degrees left");
        _engine.Step(60, 0.02);
        Assert.True(MathX.Angle(MathX.Rotate(motor.Rotation, MathX.Forward), MathX.Right) < 1f);
    }

    [Fact]
    public void InterpolatesBetweenStepsButSetPositionJumps()
    {
        var motor = Hero(Vector3.Zero);
        motor.StableMovementSharpness = 1000f;
        motor.SetMovementInput(MathX.Forward);
        _engine.Step(5, 0.02);

        // Half a step into the next one the transform sits between the last two steps.
        _engine.Tick(0.03);
        var shown = motor.Transform.Position.Z;
        Assert.True(shown < motor.Position.Z && shown > motor.Position.Z - 0.2f, $"shown {shown}, simulated {motor.Position.Z}");

        motor.SetPosition(new Vector3(30f, 0f, 0f));
        // The transform is compared before any tick, so SetPosition has to write it at once.
        Assert.Equal(new Vector3(30f, 0f, 0f), motor.Transform.Position);
        motor.SetMovementInput(Vector3.Zero);
        motor.Interpolate = false;
        _engine.Tick(0.01);
        // Just X is compared, because the earlier forward motion could still change Z.
        Assert.True(motor.Transform.Position.X == 30f, $"no blend back from the old place: {motor.Transform.Position}");
    }

    [Fact]
    public void BadSettingsAreClampedWithAnError()
    {
        var motor = Hero(Vector3.Zero);
        var errors = 0;
        void OnMessage(LogMessage m) => errors += m.Kind == LogKind.Error ? 1 : 0;
        // The log event is static and outlives the test, so the handler has to come off in the
        // finally block even when a setter throws.
        Log.MessageReceived += OnMessage;
        try
        {
            motor.MaxStableMoveSpeed = -3f;
            motor.SetMovementInput(new Vector3(float.NaN, 0f, 0f));
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        // One error comes from the negative speed, which becomes 0, and one from the NaN input,
        // which leaves MoveInput at zero.
        Assert.Equal(2, errors);
        Assert.Equal(0f, motor.MaxStableMoveSpeed);
        Assert.Equal(Vector3.Zero, motor.MoveInput);
    }

    private static CharacterMotor Hero(Vector3 at)
    {
        var o = new SceneObject("hero") { Layer = 9 }.At(at);
        return o.AddComponent<CharacterMotor>();
    }

    private static BoxCollider Box(string name, Vector3 at, Vector3 size)
    {
        var box = new SceneObject(name) { Layer = 14 }.At(at).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
