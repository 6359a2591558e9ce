/*
 * Tests motions that move transforms from code, driven by the parameters of an Animator on the
 * body. Tests set a float, bool or trigger on that Animator, tick the engine in small fixed steps
 * and read back the transform or the motion's own progress. The walking and attack motions sit on
 * child objects and follow the parent's Animator, while the death fall sits on the body itself.
 */
using System.Numerics;
using Bonebrew.Engine.Animation;

namespace Bonebrew.Engine.Tests.Animation;

public sealed class ProceduralMotionTests : IDisposable
{
    /// <summary>
    /// Initializers run in the order written, so the engine is created before the body.
    /// </summary>
    private readonly Engine _engine = new();
    private readonly SceneObject _body = new("body");
    private readonly Animator _animator;

    public ProceduralMotionTests() => _animator = _body.AddComponent<Animator>();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void WalkBobLiftsWithSpeedAndSettlesWhenStopped()
    {
        // The model rests at a height of 0.5, so the bob has to add to that height, and the test
        // subtracts 0.5 to get the lift alone.
        var model = new SceneObject("model", _body.Transform).At(new Vector3(0, 0.5f, 0));
        var bob = model.AddComponent<WalkBobMotion>();
        _engine.Tick(0.02);

        _animator.SetFloat("Walk_Run", 1f);
        var highest = 0f;
        // The lift rises and falls, so the peak over 1.2 s is kept; a single reading could catch
        // it near the bottom.
        for (var i = 0; i < 60; i++)
        {
            _engine.Tick(0.02);
            highest = MathF.Max(highest, model.Transform.LocalPosition.Y - 0.5f);
        }

        Assert.True(highest > 0.05f && highest <= 0.08f + 1E-5f, $"walking at speed 1 lifted at most {highest}, expected close to 0.08");

        _animator.SetFloat("Walk_Run", 0f);
        _engine.Step(60, 0.02);
        Assert.True(bob.Lift < 0.001f, $"a second after stopping the lift is {bob.Lift}");
    }

    [Fact]
    public void WalkBobComesExactlyToRestAndThenLeavesTheModelAlone()
    {
        var model = new SceneObject("model", _body.Transform).At(new Vector3(0, 0.5f, 0));
        var bob = model.AddComponent<WalkBobMotion>();
        _animator.SetFloat("Walk_Run", 1f);
        _engine.Step(30, 0.02);
        _animator.SetFloat("Walk_Run", 0f);
        _engine.Step(150, 0.02);

        // Exact equality is intended: after 3 s the lift must be zero and not merely small, which
        // is what allows the motion to stop writing.
        Assert.True(bob.Lift == 0f && model.Transform.LocalPosition == new Vector3(0, 0.5f, 0), $"three seconds after stopping: lift {bob.Lift}, local position {model.Transform.LocalPosition}");
        var version = model.Transform.Version;
        _engine.Step(10, 0.02);
        Assert.True(model.Transform.Version == version, $"a model at rest was moved again: version {version} became {model.Transform.Version}");
    }

    [Fact]
    public void AttackSwingRunsOnceForEachTriggerAndReturnsToRest()
    {
        var arm = new SceneObject("arm", _body.Transform);
        var swing = arm.AddComponent(new AttackSwingMotion { Duration = 0.4f, Angle = 80f });
        _engine.Tick(0.02);

        _animator.SetTrigger("Hit");
        var largest = 0f;
        // Fifteen ticks reach 0.3 s of the 0.4 s swing, enough to pass its peak. The six ticks
        // after the check bring it to 0.42 s, just beyond the end.
        for (var i = 0; i < 15; i++)
        {
            _engine.Tick(0.02);
            largest = MathF.Max(largest, swing.CurrentAngle);
        }

        Assert.True(largest > 70f, $"the strike reached {largest}°, expected near 80°");
        _engine.Step(6, 0.02);
        Assert.False(swing.IsSwinging);
        Assert.Equal(Quaternion.Identity, arm.Transform.LocalRotation);
    }

    /// <summary>
    /// The rows set the bool alone and the trigger alone, so each must be enough to cause the fall.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DeathFallToppleFromTheBoolOrTheTriggerAndReviveStandsUp(bool useBool, bool useTrigger)
    {
        var fall = _body.AddComponent<DeathFallMotion>();
        _engine.Tick(0.1);
        if (useBool)
        {
            _animator.SetBool("Dead", true);
        }

        if (useTrigger)
        {
            _animator.SetTrigger("Death");
        }

        _engine.Step(6, 0.1);
        var tilt = MathX.Angle(Quaternion.Identity, _body.Transform.LocalRotation);
        Assert.True(MathF.Abs(tilt - 90f) < 0.01f, $"bool {useBool}, trigger {useTrigger}: lying at {tilt}°, expected 90°");

        // Both causes are undone the same way in each row; clearing the bool changes nothing where
        // only the trigger was used.
        _animator.SetBool("Dead", false);
        _animator.SetTrigger("Revive");
        _engine.Step(6, 0.1);
        Assert.Equal(0f, fall.Progress);
        Assert.True(MathX.Angle(Quaternion.Identity, _body.Transform.LocalRotation) < 0.01f, "revived, it stands up again");
    }
}
