/*
 * Checks the transform tween shortcuts through a real engine: the manager is added as a system, so
 * stepping the engine moves both components and tweens. xUnit builds a new instance for each test,
 * which gives it an engine, a manager and a box of its own. The current manager and the log event
 * are static, so the constructor sets them and Dispose must undo them, or state leaks into later
 * tests. Most tests start a tween on the box, step in frames of 0.05 s, and compare the transform
 * halfway and after the end.
 */
using System.Numerics;
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

/// <summary>Transform tweens driven by the engine's own tick, with the manager added as a system.</summary>
public sealed class TransformTweenTests : IDisposable
{
    /// <summary>
    /// Ten frames make 0.5 s and twenty make 1 s, which is how the step counts below relate to
    /// tween durations.
    /// </summary>
    private const double Frame = 0.05;
    private readonly Engine _engine = new();
    private readonly TweenManager _tweens = new();
    private readonly List<LogMessage> _logged = [];
    private readonly Transform _box;

    public TransformTweenTests()
    {
        _engine.AddSystem(_tweens);
        TweenManager.Current = _tweens;
        // The method group can be removed again in Dispose because delegates to the same method on
        // the same list compare equal.
        Log.MessageReceived += _logged.Add;
        _box = new SceneObject("box").Transform;
    }

    public void Dispose()
    {
        Log.MessageReceived -= _logged.Add;
        _engine.Dispose();
        TweenManager.Current = null;
    }

    [Fact]
    public void TweensRunAfterComponentsAndLandExactly()
    {
        // The pusher overwrites the position on every update. If tweens ran before components, the
        // box would still be at the pushed position when the step ends.
        var pusher = _box.SceneObject.AddComponent<Pusher>();
        var end = new Vector3(1.1f, 2.2f, -3.3f);
        var turn = MathX.Euler(10f, 20f, 30f);
        _box.TweenLocalPosition(end, 0.5f).SetEase(Ease.OutCubic);
        _box.TweenScale(2.5f, 0.5f);
        _box.TweenRotation(turn, 0.5f);
        _engine.Step(3, Frame);
        Assert.True(pusher.Pushes > 0);
        Assert.NotEqual(pusher.Pushed, _box.LocalPosition);
        // With the pusher off, the tween's last write stays. 3 + 10 frames is 0.65 s, past the 0.5
        // s duration, so all three values must equal their ends without tolerance.
        pusher.Enabled = false;
        _engine.Step(10, Frame);
        Assert.Equal(end, _box.LocalPosition);
        Assert.Equal(new Vector3(2.5f), _box.LocalScale);
        Assert.Equal(turn, _box.Rotation);
    }

    [Fact]
    public void PunchScaleSwellsPastTheStartAndReturnsExactly()
    {
        var start = new Vector3(1f, 2f, 1f);
        _box.LocalScale = start;
        // A vibrato of 1 over 0.25 s gives a single half-swing, so the scale only rises from 1
        // towards 1.25 and comes back. The fine 0.01 s ticks sample close enough to the top for
        // the peak to fall between 1.24 and 1.25.
        var tween = _box.PunchScale(new Vector3(0.25f), 0.25f, vibrato: 1f, elasticity: 1f);
        var peak = 0f;
        while (tween.IsActive)
        {
            _engine.Tick(0.01);
            peak = MathF.Max(peak, _box.LocalScale.X);
            Assert.True(_box.LocalScale.X >= start.X - 1e-6f, $"one half-swing never dips below the start: {_box.LocalScale}");
        }

        Assert.InRange(peak, 1.24f, 1.25f);
        Assert.Equal(start, _box.LocalScale);
    }

    /// <summary>
    /// The punch first pushes down, to negative y. Only with elasticity does the swing back rise
    /// above the start; with 0 the highest point is the start itself, y = 0, which stays under the
    /// 0.01 threshold.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void PunchPositionSwingsBackPastTheStartByItsElasticity(float elasticity, bool passesStart)
    {
        var tween = _box.PunchPosition(new Vector3(0f, -0.25f, 0f), 0.15f, vibrato: 10f, elasticity);
        var highest = float.MinValue;
        while (tween.IsActive)
        {
            _engine.Tick(0.005);
            highest = MathF.Max(highest, _box.LocalPosition.Y);
        }

        Assert.Equal(passesStart, highest > 0.01f);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthRepeatsForASeedAndReturns()
    {
        var strength = new Vector3(0.5f, 0.25f, 0f);
        List<Vector3> Run()
        {
            // Seeding again before each run makes the second shake draw the same random numbers as
            // the first, so the two paths can be compared point by point.
            _tweens.RandomSeed = 42;
            var path = new List<Vector3>();
            var shake = _box.ShakePosition(strength, 1f, vibrato: 10f, randomness: 1f);
            while (shake.IsActive)
            {
                _engine.Tick(Frame);
                path.Add(_box.LocalPosition);
            }

            return path;
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Equal(Vector3.Zero, first[^1]);
        // Rules out a shake that never moves, which would pass the repeat, return and bounds
        // checks.
        Assert.Contains(first, p => p.X != 0f);
        foreach (var p in first)
        {
            Assert.True(MathF.Abs(p.X) <= strength.X + 1e-5f && MathF.Abs(p.Y) <= strength.Y + 1e-5f && p.Z == 0f, $"shake point {p} leaves the strength {strength}");
        }
    }

    [Fact]
    public void JumpArcsToItsHeightAndLandsOnTheEnd()
    {
        var end = new Vector3(4f, 1f, 0f);
        _box.JumpTo(end, 3f, 1, 1f).SetEase(Ease.Linear);
        // Half of the 1 s jump: x is 4 / 2 = 2, and y is the straight line's 0.5 plus the full
        // height of 3, giving 3.5.
        _engine.Step(10, Frame);
        Assert.Equal(new Vector3(2f, 3.5f, 0f), _box.Position);
        _engine.Step(10, Frame);
        Assert.Equal(end, _box.Position);
    }

    [Fact]
    public void TwoJumpsTouchDownHalfway()
    {
        _box.JumpTo(new Vector3(2f, 0f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);
        // Two hops share the 1 s, so the box is on the ground at 0.5 s with x = 1, and five more
        // frames reach 0.75 s, the top of the second hop at y = 1.
        _engine.Step(10, Frame);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), _box.Position) < 1e-4f, $"halfway through two hops: {_box.Position}");
        _engine.Step(5, Frame);
        Assert.True(MathF.Abs(_box.Position.Y - 1f) < 1e-4f, $"top of the second hop: {_box.Position}");
    }

    [Fact]
    public void RotationPunchAndShakeEndOnTheStartRotation()
    {
        var start = MathX.Euler(0f, 45f, 0f);
        _box.LocalRotation = start;
        _box.PunchRotation(new Vector3(0f, 0f, 30f), 0.5f);
        // Looks at 0.25 s, while the 0.5 s punch is still swinging; the ten frames after that
        // carry it past its end.
        _engine.Step(5, Frame);
        Assert.True(MathX.Angle(start, _box.LocalRotation) > 1f, "the punch turns the box");
        _engine.Step(10, Frame);
        Assert.Equal(start, _box.LocalRotation);
        _box.ShakeRotation(new Vector3(10f), 0.5f);
        _engine.Step(20, Frame);
        Assert.Equal(start, _box.LocalRotation);
    }

    [Fact]
    public void EulerTweenCanSpinAFullTurn()
    {
        // A quaternion cannot tell 360 degrees from no turn, so this works only if the angles
        // themselves are interpolated. The check at 180 degrees proves that the box really went
        // round, since start and end look alike.
        _box.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        _engine.Step(10, Frame);
        Assert.True(MathX.Angle(MathX.Euler(0f, 180f, 0f), _box.LocalRotation) < 0.01f, $"halfway through a full spin: {_box.LocalEulerAngles}");
        _engine.Step(10, Frame);
        Assert.True(MathX.Angle(Quaternion.Identity, _box.LocalRotation) < 0.01f, $"after a full spin: {_box.LocalEulerAngles}");
    }

    [Fact]
    public void DestroyedObjectStopsItsTweensQuietly()
    {
        var journal = new List<string>();
        _box.TweenPosition(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => journal.Add("complete")).OnKill(() => journal.Add("kill"));
        _engine.Step(2, Frame);
        // Destroying the object mid-tween must end the tween through OnKill alone, without
        // OnComplete and without an error from writing to a dead transform.
        _box.SceneObject.Destroy();
        _engine.Step(30, Frame);
        Assert.True(_box.SceneObject.IsDestroyed);
        Assert.Equal(["kill"], journal);
        Assert.Equal(0, _tweens.ActiveCount);
        Assert.DoesNotContain(_logged, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void KillTweensStopsOnlyThatTransformsTweens()
    {
        var other = new SceneObject("other").Transform;
        _box.TweenLocalPosition(Vector3.One, 1f);
        _box.PunchScale(Vector3.One, 1f);
        other.TweenLocalPosition(Vector3.One, 1f).SetEase(Ease.Linear);
        _engine.Step(2, Frame);
        // The count covers the move and the punch. Completing puts the position on its end, while
        // a punch ends where it began, so the scale is back at one.
        Assert.Equal(2, _box.KillTweens(complete: true));
        Assert.Equal(Vector3.One, _box.LocalPosition);
        Assert.Equal(Vector3.One, _box.LocalScale);
        Assert.False(_tweens.IsTweening(_box));
        _engine.Step(2, Frame);
        // The other box was never interrupted: four frames of 0.05 s in a linear 1 s tween give
        // 0.2.
        Assert.Equal(0.2f, other.LocalPosition.X, 5);
    }

    [Fact]
    public void EngineTimeScaleZeroFreezesScaledTweensOnly()
    {
        var other = new SceneObject("ui").Transform;
        _box.TweenLocalPosition(Vector3.One, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so ten frames still take it to 0.5
        // while the box stays at zero.
        other.TweenLocalPosition(Vector3.One, 1f).SetEase(Ease.Linear).SetUpdate(true);
        _engine.Clock.TimeScale = 0f;
        _engine.Step(10, Frame);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
        Assert.Equal(0.5f, other.LocalPosition.X, 5);
    }

    [Fact]
    public void EntryPointFindsTheEnginesManagerBeforeAnyTick()
    {
        // With no current manager, the tween call has to find the one added to the engine and make
        // it current again, even though no tick has run yet.
        TweenManager.Current = null;
        _box.TweenLocalPosition(Vector3.One, 0.25f);
        Assert.True(_tweens.IsTweening(_box));
        _engine.Step(6, Frame);
        Assert.Equal(Vector3.One, _box.LocalPosition);
        Assert.Same(_tweens, TweenManager.Current);
    }

    [Fact]
    public void DisposingTheEngineEndsItsTweens()
    {
        var killed = false;
        _box.TweenLocalPosition(Vector3.One, 1f).OnKill(() => killed = true);
        // Dispose of the test class disposes the engine again afterwards, so a second call has to
        // be harmless.
        _engine.Dispose();
        Assert.True(killed);
        Assert.Null(TweenManager.Current);
    }

    /// <summary>
    /// Stands for game code that fights the tween over the same position, and counts its updates to
    /// prove that it ran.
    /// </summary>
    private sealed class Pusher : Component
    {
        public int Pushes { get; private set; }

        public Vector3 Pushed { get; } = new(-9f, -9f, -9f);

        protected internal override void Update()
        {
            Transform.LocalPosition = Pushed;
            Pushes++;
        }
    }
}
