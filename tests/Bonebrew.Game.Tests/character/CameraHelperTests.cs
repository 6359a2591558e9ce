/*
 * Checks three camera helpers on a bare engine: the trigger zone that switches cameras, the
 * follower whose x is limited, and the shake that drives a camera's noise gain. Each test builds
 * its objects by hand, sets their fields and then steps the engine by fixed amounts, so the
 * expected positions and gains can be worked out on paper.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Character;

public sealed class CameraHelperTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    public CameraHelperTests() => StandardSystems.AddTo(_engine);

    public void Dispose()
    {
        // The registry is static, so a manager left in it would still be visible to the next test.
        The.CameraManager = null;
        _engine.Dispose();
    }

    /// <summary>
    /// Only the player's layer may trigger the zone. Walkers on layers 0 and 8 cross the same
    /// volume and leave the Follow camera active throughout.
    /// </summary>
    [Theory]
    [InlineData(CameraZoneTrigger.PlayerLayer, GameCamera.EnemyBase, GameCamera.World)]
    [InlineData(0, GameCamera.Follow, GameCamera.Follow)]
    [InlineData(8, GameCamera.Follow, GameCamera.Follow)]
    public void AZoneSwitchesCamerasWhenThePlayerWalksInAndOut(int layer, GameCamera inside, GameCamera outside)
    {
        var manager = CameraSetup.Build();
        manager.SetActiveCamera(GameCamera.Follow);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 50);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10, 4, 10);
        volume.IsTrigger = true;
        var trigger = zone.AddComponent<CameraZoneTrigger>();
        trigger.setCameraOnEnter = GameCamera.EnemyBase;
        trigger.setCameraOnExit = GameCamera.World;

        var walker = new SceneObject("walker") { Layer = layer };
        walker.AddComponent<SphereCollider>().Radius = 0.5f;
        // The walker starts at the origin, well outside the zone, which spans z 45 to 55, so the
        // camera must not have changed yet.
        _engine.Step(3, 0.02);
        Assert.Equal(GameCamera.Follow, manager.GetActiveGameCamera());

        walker.Transform.Position = new Vector3(0, 0, 50);
        _engine.Step(3, 0.02);
        Assert.True(manager.GetActiveGameCamera() == inside, $"layer {layer} inside the zone: camera {manager.GetActiveGameCamera()}, expected {inside}");

        walker.Transform.Position = new Vector3(0, 0, 0);
        _engine.Step(3, 0.02);
        Assert.True(manager.GetActiveGameCamera() == outside, $"layer {layer} out of the zone again: camera {manager.GetActiveGameCamera()}, expected {outside}");
    }

    /// <summary>
    /// The follower starts at x 20 + 2 = 22 and may range from 17 to 32. A target moved by 25 asks
    /// for x 47 and is held at 32, an offset of 10; one moved by -30 asks for -8 and is held at 17.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, 8f)]
    [InlineData(25f, 10f)]
    [InlineData(-4f, -4f)]
    [InlineData(-30f, -5f)]
    public void TheConstrainedFollowerKeepsItsXWithinTheLimitsAroundWhereItStarted(float targetX, float expectedOffsetFromStart)
    {
        var target = new SceneObject("hero");
        target.Transform.Position = new Vector3(20, 0, 10);
        var follower = new SceneObject("camera").AddComponent<ConstrainedCameraFollow>();
        follower.offset = new Vector3(2, 12, -9);
        follower.camXPosMinMax = new Vector3(5, 10, 0);
        // Speed 100 times 0.02 s is more than 1, so a single tick covers the whole distance and
        // the test sees only the limits, not the easing.
        follower.followSpeed = 100f;
        // The limits are measured from where the follower stands for this target, so the offset is
        // set before this call and the target moves only after it.
        follower.SetTarget(target.Transform);

        target.Transform.Position = new Vector3(20 + targetX, 1, 30);
        _engine.Tick(0.02);

        var expected = new Vector3(22 + expectedOffsetFromStart, 13, 21);
        Assert.True(Vector3.Distance(follower.Transform.Position, expected) < 1E-4f, $"target moved {targetX} in x from a start x of 22 with limits 5 left and 10 right: follower at {follower.Transform.Position}, expected {expected}");
    }

    [Fact]
    public void TheFollowerEasesByFollowSpeedTimesTheFrameTime()
    {
        var target = new SceneObject("hero");
        var follower = new SceneObject("camera").AddComponent<ConstrainedCameraFollow>();
        follower.offset = Vector3.Zero;
        follower.followSpeed = 2f;
        follower.SetTarget(target.Transform);
        target.Transform.Position = new Vector3(0, 0, 10);
        _engine.Tick(0.1);
        Assert.True(MathF.Abs(follower.Transform.Position.Z - 2f) < 1E-4f, $"speed 2 for 0.1 s covers a fifth of the 10 units: z {follower.Transform.Position.Z}");
    }

    [Fact]
    public void AShakeRaisesTheNoiseGainAlongItsCurveAndEndsQuiet()
    {
        var manager = CameraSetup.Build();
        var follow = manager.GetVirtualCamera(GameCamera.Follow)!;
        var shake = follow.SceneObject.GetComponent<VirtualCameraShake>()!;
        shake.shakeStrengthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        shake.shakeDuration = 2f;
        Assert.Equal(0f, follow.AmplitudeGain);

        shake.Shake();
        // Fifty steps of 0.02 s make 1 s, half of the shake, where the line from 1 to 0 stands at
        // 0.5.
        _engine.Step(50, 0.02);
        Assert.True(MathF.Abs(follow.AmplitudeGain - 0.5f) < 0.02f, $"halfway through a 2 s shake on a falling line the gain is about 0.5, not {follow.AmplitudeGain}");
        Assert.True(shake.IsShaking);

        // One step more than the remaining second brings the total to 2.02 s, so rounding can't
        // leave the shake unfinished.
        _engine.Step(51, 0.02);
        Assert.Equal(0f, follow.AmplitudeGain);
        Assert.False(shake.IsShaking);
    }
}
