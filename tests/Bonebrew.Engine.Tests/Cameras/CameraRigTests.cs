/*
 * Checks the virtual camera rig: which VirtualCamera is live, how CameraBrain blends the real
 * camera towards it, and how following, target groups and noise shape a virtual camera's state.
 * Nothing moves until the engine ticks, so each test sets up its objects, ticks by a fixed time
 * and then reads the result. MakeBrain builds the real camera with its brain and MakeVirtual the
 * candidates. The follow and noise tests need no brain, because a virtual camera works out its own
 * State on a tick.
 */
using System.Numerics;
using Bonebrew.Engine.Cameras;

namespace Bonebrew.Engine.Tests.Cameras;

public sealed class CameraRigTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The expected weight is the eased share of a 1 s blend. After 2 frames of 0.1 s, t is 0.2:
    /// linear gives 0.2, while ease-in-out gives 3 × 0.04 - 2 × 0.008 = 0.104. A cut arrives in one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 5, 0.5f)]
    [InlineData(CameraBlendStyle.Linear, 2, 0.2f)]
    [InlineData(CameraBlendStyle.EaseInOut, 5, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 2, 0.104f)]
    [InlineData(CameraBlendStyle.Cut, 1, 1f)]
    public void ABlendPassesThroughTheEasedPointBetweenTheTwoCameras(CameraBlendStyle style, int frames, float expectedWeight)
    {
        var (camera, brain) = MakeBrain(new CameraBlendDefinition(style, 1f));
        var a = MakeVirtual("a", new Vector3(0, 0, 0), 40f, priority: 10);
        var b = MakeVirtual("b", new Vector3(10, 4, 0), 80f, priority: 10);
        // With equal priorities the camera enabled last wins, so b is switched off for the first
        // tick to let a go live. Enabling b again then starts the blend.
        b.Enabled = false;
        _engine.Tick(0.1);
        Assert.Same(a, brain.ActiveVirtualCamera);

        b.Enabled = true;
        // The tick that notices b already advances the blend, so 5 frames mean 0.5 s of it.
        _engine.Step(frames, 0.1);

        // At weight 0.104 the camera stands at (1.04, 0.416, 0) with a field of view of 44.16.
        var expected = Vector3.Lerp(new Vector3(0, 0, 0), new Vector3(10, 4, 0), expectedWeight);
        var position = camera.Transform.Position;
        Assert.True(Vector3.Distance(position, expected) < 1E-3f, $"{style} after {frames} frames of 0.1 s of a 1 s blend: camera at {position}, expected {expected}");
        Assert.True(MathF.Abs(camera.FieldOfView - (40f + (40f * expectedWeight))) < 1E-3f, $"{style}: field of view {camera.FieldOfView}, expected {40f + (40f * expectedWeight)}");
        Assert.Same(b, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void TheBlendEndsExactlyOnTheNewCamera()
    {
        var (camera, brain) = MakeBrain(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.5f));
        MakeVirtual("a", Vector3.Zero, 60f, 10);
        _engine.Tick(0.1);
        // Made after the first tick, so a is already live and there is something to blend from.
        var b = MakeVirtual("b", new Vector3(0, 0, 20), 60f, 10);
        _engine.Step(4, 0.1);
        Assert.True(brain.IsBlending, $"0.4 s into a 0.5 s blend it still blends (progress {brain.BlendProgress})");
        // This brings the blend to 0.6 s, clearly past its 0.5 s, so rounding in the summed time
        // cannot decide the result.
        _engine.Step(2, 0.1);
        Assert.False(brain.IsBlending);
        // Compared without a tolerance: a finished blend must leave no remainder of the old
        // camera.
        Assert.Equal(b.State.Position, camera.Transform.Position);
    }

    [Fact]
    public void TheLiveCameraIsTheHighestPriorityAndTheLatestEnabledAmongEquals()
    {
        var (_, brain) = MakeBrain(CameraBlendDefinition.Cut);
        var low = MakeVirtual("low", Vector3.Zero, 60f, 5);
        var high = MakeVirtual("high", Vector3.One, 60f, 20);
        // Shares the top priority with high but is created later, so it wins the first tick.
        var tie = MakeVirtual("tie", Vector3.UnitX, 60f, 20);
        var activations = new List<string>();
        brain.CameraActivated += (now, _) => activations.Add(now.SceneObject.Name);

        _engine.Tick(0.1);
        Assert.Same(tie, brain.ActiveVirtualCamera);

        // Switching off and on makes high the latest enabled of the two. No tick runs in between,
        // so the brain sees just the final order.
        high.Enabled = false;
        high.Enabled = true;
        _engine.Tick(0.1);
        Assert.Same(high, brain.ActiveVirtualCamera);

        high.Enabled = false;
        tie.Enabled = false;
        _engine.Tick(0.1);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.True(low.IsLive);
        // One activation per change of live camera; the brief switch-off of high leaves no entry.
        Assert.Equal(["tie", "high", "low"], activations);
    }

    [Fact]
    public void FollowKeepsTheOffsetWithDampingAndSnapsWhenEnabled()
    {
        var target = new SceneObject("hero");
        target.Transform.Position = new Vector3(5, 0, 5);
        var vcam = new SceneObject("follow").AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.FollowOffset = new Vector3(0, 6, -8);
        vcam.FollowDamping = 0.5f;
        vcam.LookAt = target.Transform;

        // The first tick goes straight to target plus offset, (5, 0, 5) + (0, 6, -8), although
        // damping is set; otherwise a new camera would drift in from its old place.
        _engine.Tick(0.1);
        Assert.Equal(new Vector3(5, 6, -3), vcam.State.Position);
        var toTarget = Vector3.Normalize(new Vector3(0, -6, 8));
        var forward = MathX.Rotate(vcam.State.Rotation, MathX.Forward);
        Assert.True(Vector3.Distance(forward, toTarget) < 1E-4f, $"looks along {forward}, expected {toTarget}");

        target.Transform.Position = new Vector3(15, 0, 5);
        _engine.Tick(0.1);
        // Damping closes a share 1 - e^(-dt/damping) of the gap: with 0.1 s and 0.5 that is about
        // 0.181 of 10 units, so x is about 6.81.
        var expectedX = 5f + (10f * (1f - MathF.Exp(-0.1f / 0.5f)));
        Assert.True(MathF.Abs(vcam.State.Position.X - expectedX) < 1E-3f, $"damped x {vcam.State.Position.X}, expected {expectedX}");
    }

    [Fact]
    public void ATargetGroupGivesTheWeightedCentreAndTheFramingRadius()
    {
        var group = new SceneObject("group").AddComponent<TargetGroup>();
        group.Transform.Position = new Vector3(100, 0, 0);
        Assert.True(group.IsEmpty);
        // With no members the group's own position serves as its centre.
        Assert.Equal(new Vector3(100, 0, 0), group.Centre);

        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var weightless = new SceneObject("weightless");
        second.Transform.Position = new Vector3(9, 0, 0);
        weightless.Transform.Position = new Vector3(-50, 0, 0);
        group.AddMember(first.Transform, 1.25f, 3f);
        group.AddMember(second.Transform, 1f, 1f);
        // Weight 0 must drop out of the radius as well as the centre: at x = -50 it would
        // otherwise push the radius to 54 + 1 = 55.
        group.AddMember(weightless.Transform, 0f, 1f);

        // Centre = (0 × 1.25 + 9 × 1) / 2.25 = 4; radius = max(4 + 3, 5 + 1) = 7.
        Assert.True(Vector3.Distance(group.Centre, new Vector3(4, 0, 0)) < 1E-5f, $"centre {group.Centre}, expected (4, 0, 0)");
        Assert.True(MathF.Abs(group.Radius - 7f) < 1E-5f, $"radius {group.Radius}, expected 7");

        // A destroyed member drops out without being removed by hand, which leaves the first one
        // at the origin with its own radius of 3.
        second.DestroyImmediate();
        Assert.Equal(Vector3.Zero, group.Centre);
        Assert.Equal(3f, group.Radius);
    }

    /// <summary>
    /// Two equal weights at x = 0 and x = 40 give centre 20 and radius 20. The offset of 10 units
    /// is too short for that, so it is lengthened along its own direction.
    /// </summary>
    [Fact]
    public void FollowingAGroupBacksOffUntilItsRadiusFits()
    {
        var group = new SceneObject("group").AddComponent<TargetGroup>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(40, 0, 0);
        group.AddMember(a.Transform, 1f, 0f);
        group.AddMember(b.Transform, 1f, 0f);
        var vcam = new SceneObject("v").AddComponent<VirtualCamera>();
        vcam.Follow = group.Transform;
        vcam.FollowOffset = new Vector3(0, 0, -10);
        vcam.FieldOfView = 60f;

        _engine.Tick(0.1);
        // Radius 20 fits a 60° view from 20 / sin(30°) = 40 units away.
        Assert.True(Vector3.Distance(vcam.State.Position, new Vector3(20, 0, -40)) < 1E-3f, $"camera at {vcam.State.Position}, expected (20, 0, -40)");
    }

    [Fact]
    public void NoiseWobblesTheViewWithinItsAmplitudeAndGainZeroStillsIt()
    {
        var vcam = new SceneObject("v").AddComponent<VirtualCamera>();
        vcam.NoiseAmplitude = 2f;
        vcam.NoiseFrequency = 3f;
        var largest = 0f;
        for (var i = 0; i < 60; i++)
        {
            _engine.Tick(1.0 / 60.0);
            largest = MathF.Max(largest, MathX.Angle(vcam.State.Rotation, Quaternion.Identity));
        }

        // Three axes at 2° each combine to at most about 2 × √3 = 3.46°, just under the limit of
        // 3.6°. The lower limit proves that the noise does something.
        Assert.True(largest > 0.5f && largest < 2f * 1.8f, $"largest wobble {largest}° with amplitude 2° about each axis");

        // Gain scales the noise without changing NoiseAmplitude; at 0 the rotation must be exactly
        // the identity, with no leftover wobble.
        vcam.AmplitudeGain = 0f;
        _engine.Tick(1.0 / 60.0);
        Assert.Equal(Quaternion.Identity, vcam.State.Rotation);
    }

    private static (Camera Camera, CameraBrain Brain) MakeBrain(CameraBlendDefinition blend)
    {
        var obj = new SceneObject("main camera");
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        var brain = obj.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (camera, brain);
    }

    /// <summary>
    /// Cameras are enabled as they are created, so the order of calls decides ties in priority. The
    /// values set here take effect at the next tick.
    /// </summary>
    private static VirtualCamera MakeVirtual(string name, Vector3 position, float fieldOfView, int priority)
    {
        var vcam = new SceneObject(name).AddComponent<VirtualCamera>();
        vcam.Transform.Position = position;
        vcam.FieldOfView = fieldOfView;
        vcam.Priority = priority;
        return vcam;
    }
}
