/*
 * Checks the camera manager on a bare engine: which virtual camera is on, where the main camera
 * ends up, what the framing group holds and how delayed switches and reveals run. Tests that need
 * a rig build one with CameraSetup.Build, call the manager and then tick the engine, since blends,
 * delays and routines advance only with frames. A listener collects each camera change in
 * _changes, and tests clear that list when their setup has already caused changes.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Character;

public sealed class CameraManagerTests : IDisposable
{
    private const double Frame = 0.02;

    private readonly Bonebrew.Engine.Engine _engine = new();
    private readonly List<GameCamera> _changes = [];
    private readonly Action<GameCamera> _listener;

    public CameraManagerTests()
    {
        StandardSystems.AddTo(_engine);
        _listener = _changes.Add;
        GameEvents.OnActiveCameraChanged += _listener;
    }

    /// <summary>
    /// The event and the registry are static and outlive a test, so both are released here;
    /// otherwise later camera changes would still reach this list.
    /// </summary>
    public void Dispose()
    {
        GameEvents.OnActiveCameraChanged -= _listener;
        The.CameraManager = null;
        _engine.Dispose();
    }

    [Fact]
    public void SwitchingRaisesTheEventOncePerRealChangeAndEnablesOnlyTheChosenCamera()
    {
        var manager = CameraSetup.Build();
        _engine.Tick(Frame);
        // Nine calls, three of them repeats of the camera just chosen, so six events are expected.
        // Invalid counts as a real change, and while it is active each camera under another key
        // must be off.
        GameCamera[] calls = [GameCamera.World, GameCamera.World, GameCamera.Follow, GameCamera.Follow, GameCamera.Invalid, GameCamera.Invalid, GameCamera.Follow, GameCamera.Tower, GameCamera.EnemyBase];
        foreach (var camera in calls)
        {
            manager.SetActiveCamera(camera);
            _engine.Tick(Frame);
            foreach (var (key, virtualCamera) in manager.cameraMap)
            {
                Assert.True(virtualCamera.Enabled == (key == camera), $"after SetActiveCamera({camera}) camera {key} is enabled: {virtualCamera.Enabled}");
            }

            Assert.Equal(camera, manager.GetActiveGameCamera());
        }

        Assert.Equal([GameCamera.World, GameCamera.Follow, GameCamera.Invalid, GameCamera.Follow, GameCamera.Tower, GameCamera.EnemyBase], _changes);
    }

    [Fact]
    public void TheLevelIsFirstSeenThroughTheWorldCameraAndBlendsToTheFollowPoseInTheBlendTime()
    {
        var manager = CameraSetup.Build();
        var level = CameraTestLevel.Standard();
        manager.PlaceForLevel(level);
        manager.SetActiveCamera(GameCamera.World);
        // This first tick has no earlier view to blend from, so the main camera must already stand
        // at the world camera's pose.
        _engine.Tick(Frame);
        var main = manager.GetMainCamera()!;
        var world = manager.GetVirtualCamera(GameCamera.World)!;
        Assert.True(Vector3.Distance(main.Transform.Position, world.Transform.Position) < 1E-3f, $"the first camera is cut to: main at {main.Transform.Position}, world camera at {world.Transform.Position}");

        var hero = new SceneObject("hero stand-in");
        hero.Transform.Position = new Vector3(30, 0, 25);
        manager.SetFollowTarget(hero.Transform);
        manager.SetActiveCamera(GameCamera.Follow);
        var follow = manager.GetVirtualCamera(GameCamera.Follow)!;
        // The pose is worked out from the target and the offset, not read from the virtual camera,
        // so a camera that fails to follow is caught.
        var followPose = hero.Transform.Position + follow.FollowOffset;

        // Half the blend time is turned into a number of frames. The check that follows only asks
        // for more than 1 unit from either end, so it doesn't depend on the shape of the easing.
        _engine.Step((int)(CameraSetup.BlendSeconds / 2 / Frame), Frame);
        var midway = main.Transform.Position;
        Assert.True(Vector3.Distance(midway, followPose) > 1f && Vector3.Distance(midway, world.Transform.Position) > 1f, $"halfway through the blend the camera is between the poses: {midway} (world {world.Transform.Position}, follow {followPose})");

        // The cast to int can drop a frame and the summed steps can round low, so two extra frames
        // make sure the blend has ended.
        _engine.Step((int)(CameraSetup.BlendSeconds / 2 / Frame) + 2, Frame);
        var brain = main.SceneObject.GetComponent<CameraBrain>()!;
        Assert.False(brain.IsBlending, $"the blend of {CameraSetup.BlendSeconds} s is over (progress {brain.BlendProgress})");
        Assert.True(Vector3.Distance(main.Transform.Position, followPose) < 1E-3f, $"after the blend the camera is at the follow pose {followPose}, not {main.Transform.Position}");
        var looking = MathX.Rotate(main.Transform.Rotation, MathX.Forward);
        var toHero = Vector3.Normalize(hero.Transform.Position - main.Transform.Position);
        // A dot product above 0.9999 between unit vectors allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(looking, toHero) > 0.9999f, $"the follow camera looks at the hero: forward {looking}, to hero {toHero}");
    }

    /// <summary>
    /// The directions are unit vectors on the ground, along z, along x and slanted, so an offset
    /// that only works on one axis fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-0.6f, 0f, 0.8f)]
    public void TheFollowCameraSitsBehindAndAboveItsTargetAlongTheLevel(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        var offset = CameraPlacement.FollowOffset(forward);
        // The offset points against the forward direction, so the negated dot product is the
        // distance behind the target. With the height it forms the right triangle that gives the
        // pitch below.
        var back = -Vector3.Dot(offset, forward);
        var sideways = Vector3.Cross(forward, MathX.Up);
        Assert.True(offset.Y > 0f && back > 0f, $"forward {forward}: offset {offset} must be above (y > 0) and behind (along -forward: {back})");
        Assert.True(MathF.Abs(Vector3.Dot(offset, sideways)) < 1E-4f, $"forward {forward}: offset {offset} must not lean sideways");
        var pitch = MathF.Atan2(offset.Y, back) * MathX.Rad2Deg;
        Assert.True(MathF.Abs(pitch - CameraPlacement.FollowPitch) < 0.01f, $"forward {forward}: looks down at {pitch}°, expected {CameraPlacement.FollowPitch}°");
        Assert.True(MathF.Abs(offset.Length() - CameraPlacement.FollowDistance) < 1E-3f, $"forward {forward}: distance {offset.Length()}");
    }

    [Fact]
    public void TheTowerCameraLandsAboveAndBehindTheFallenCauldronLookingAtIt()
    {
        var manager = CameraSetup.Build();
        manager.PlaceForLevel(CameraTestLevel.Standard());
        manager.SetActiveCamera(GameCamera.Follow);
        // The Follow camera has to be shown first, so that focusing the tower starts a blend and
        // not a first cut. Its change event is then cleared, leaving Tower as the only one
        // expected.
        _engine.Tick(Frame);
        _changes.Clear();

        var cauldron = new Vector3(30, 0, 100);
        manager.FocusTower(cauldron);
        _engine.Step((int)(CameraSetup.BlendSeconds / Frame) + 2, Frame);

        var main = manager.GetMainCamera()!;
        // Equal height and distance give a view 45 degrees down. The level runs towards +z, so
        // behind means a lower z: the camera stands at (30, 27, 73).
        var expected = cauldron + new Vector3(0, 27, -27);
        Assert.True(Vector3.Distance(main.Transform.Position, expected) < 1E-3f, $"tower camera for a cauldron at {cauldron}: main camera at {main.Transform.Position}, expected {expected}");
        var looking = MathX.Rotate(main.Transform.Rotation, MathX.Forward);
        Assert.True(Vector3.Dot(looking, Vector3.Normalize(cauldron - expected)) > 0.9999f, $"the tower camera looks at the cauldron: forward {looking}");
        Assert.Equal(GameCamera.Tower, manager.GetActiveGameCamera());
        Assert.Equal([GameCamera.Tower], _changes);
    }

    /// <summary>
    /// The cases turn the level each way: bases along +z, bases along +x, a large square, and a
    /// narrow strip 30 by 300 units whose enemy lies towards -z. A placement that assumes one
    /// direction or one shape fails in at least one of them.
    /// </summary>
    [Theory]
    [InlineData(6, 12, 30f, 20f, 30f, 100f)]
    [InlineData(12, 6, 15f, 30f, 105f, 30f)]
    [InlineData(20, 20, 100f, 15f, 100f, 185f)]
    [InlineData(3, 30, 15f, 280f, 15f, 20f)]
    public void TheWorldCameraShowsTheWholeLevelFromBehindAndAboveThePlayersBase(int width, int depth, float ownX, float ownZ, float enemyX, float enemyZ)
    {
        var manager = CameraSetup.Build();
        var own = new Vector3(ownX, 0, ownZ);
        var enemy = new Vector3(enemyX, 0, enemyZ);
        var level = CameraTestLevel.Build(width, depth, own, enemy);
        manager.PlaceForLevel(level);
        manager.SetActiveCamera(GameCamera.World);
        _engine.Tick(Frame);

        var main = manager.GetMainCamera()!;
        var bounds = level.Bounds;
        var where = $"{width} × {depth} tiles, own base {own}, enemy {enemy}, camera at {main.Transform.Position}";
        var widest = 0f;
        for (var i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: bit 0 chooses the lowest or highest x, bit 1
            // the lowest or highest z. For example, i = 2 gives lowest x and highest z.
            var corner = new Vector3((i & 1) == 0 ? bounds.X : bounds.Z, 0, (i & 2) == 0 ? bounds.Y : bounds.W);
            var seen = main.WorldToViewportPoint(corner);
            Assert.True(main.IsVisible(corner), $"{where}: corner {corner} is out of view at viewport {seen}");
            // Viewport coordinates run from 0 to 1, so a corner 0.5 from the centre lies on the
            // edge of the view. Keeping the largest distance lets the test also reject a camera
            // that is needlessly far away.
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(seen.X - 0.5f), MathF.Abs(seen.Y - 0.5f)));
        }

        Assert.True(widest > 0.4f, $"{where}: the level fills the view (its farthest corner is {widest} from the centre of the viewport)");
        var forward = Vector3.Normalize(enemy - own);
        Assert.True(Vector3.Dot(main.Transform.Position - own, forward) < 0f, $"{where}: the camera stands behind the player's base");
        Assert.True(main.Transform.Position.Y > 0f, $"{where}: the camera stands above the ground");
        var looking = MathX.Rotate(main.Transform.Rotation, MathX.Forward);
        // A forward y below -0.5 means looking down by more than 30 degrees, while the dot product
        // rules out a view straight down or back towards the player's base.
        Assert.True(Vector3.Dot(looking, forward) > 0.3f && looking.Y < -0.5f, $"{where}: looks down the level towards the enemy: forward {looking}");
    }

    [Fact]
    public void AThirdFramingTargetReplacesTheSecondAndTheFirstKeepsItsWeight()
    {
        var manager = CameraSetup.Build();
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var third = new SceneObject("third");
        manager.AddFollowTarget(first);
        manager.AddFollowTarget(second);
        // Adding the same object again must not take another place; the third object then replaces
        // the second, and the group stays at two members.
        manager.AddFollowTarget(second);
        manager.AddFollowTarget(third);

        var members = manager.combatGroup!.Members.ToArray();
        Assert.Equal([first, third], manager.FollowTargets);
        Assert.Equal(new TargetGroupMember(first.Transform, 1.25f, 3f), members[0]);
        Assert.Equal(new TargetGroupMember(third.Transform, 1f, 1f), members[1]);
        Assert.Equal(2, members.Length);

        // With the first target gone, the remaining one takes over its values, 1.25 and 3 in place
        // of 1 and 1. The repeated removal must change nothing.
        manager.RemoveFollowTarget(first);
        manager.RemoveFollowTarget(first);
        Assert.Equal([new TargetGroupMember(third.Transform, 1.25f, 3f)], manager.combatGroup.Members.ToArray());
    }

    [Fact]
    public void APanelTurnsTheWorldCameraOffHalfASecondLaterEvenWhilePaused()
    {
        var manager = CameraSetup.Build();
        var main = manager.GetMainCamera()!;
        _engine.Tick(Frame);
        // Scaled time now stands still, so the delay can only run out if it is counted in real
        // time.
        Time.TimeScale = 0f;

        manager.ToggleMainCameraActive(false, 0.5f);
        _engine.Step(4, 0.1);
        Assert.True(main.Enabled && manager.IsMainCameraSwitchPending, $"0.4 s real time into a 0.5 s delay the camera is still on (on: {main.Enabled}, pending: {manager.IsMainCameraSwitchPending})");
        _engine.Step(2, 0.1);
        Assert.False(main.Enabled, "0.6 s real time after opening the panel, at time scale 0, the world camera is off");
        Assert.False(manager.IsMainCameraSwitchPending);

        manager.ToggleMainCameraActive(true, 0f);
        _engine.Tick(0.1);
        Assert.True(main.Enabled, "closing the panel turns the camera on by the next frame");
    }

    [Fact]
    public void ClosingThePanelWithinTheDelayCancelsTheSwitchOff()
    {
        var manager = CameraSetup.Build();
        var main = manager.GetMainCamera()!;
        _engine.Tick(Frame);

        manager.ToggleMainCameraActive(false, 0.5f);
        _engine.Step(3, 0.1);
        manager.ToggleMainCameraActive(true, 0f);
        // Ten ticks run from 0.3 s to 1.3 s, well past the 0.5 s at which the cancelled switch
        // would have happened.
        for (var i = 0; i < 10; i++)
        {
            _engine.Tick(0.1);
            Assert.True(main.Enabled, $"frame {i} after closing at 0.3 s: the cancelled switch-off must never happen");
        }

        Assert.False(manager.IsMainCameraSwitchPending);
    }

    /// <summary>
    /// Each object is shown for about 2 s, so the checks at 1, 3 and 5 s fall in the middle of each
    /// turn. The two cameras take turns as 0, 1, 0, which leaves the idle one free to be aimed at
    /// the next object.
    /// </summary>
    [Fact]
    public void RevealingThreeObjectsAlternatesTheRevealCamerasAndReturnsAfterSixSeconds()
    {
        var manager = CameraSetup.Build();
        manager.SetActiveCamera(GameCamera.Follow);
        _engine.Tick(Frame);
        _changes.Clear();
        var targets = new[] { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i].Transform.Position = new Vector3(i * 20, 0, 40);
        }

        var reveal = new ICameraRevealObject[] { new CameraRevealObject(targets[0]), new CameraRevealObject(targets[1]), new CameraRevealObject(targets[2]) };
        var routine = manager.StartRoutine(manager.RevealObjects(reveal, GameCamera.World));

        (double At, int Camera, int Target)[] checks = [(1.0, 0, 0), (3.0, 1, 1), (5.0, 0, 2)];
        var elapsed = 0.0;
        foreach (var (at, camera, target) in checks)
        {
            // Repeated adding of 0.1 can end just below the wanted time; the small tolerance
            // prevents an extra tick in that case.
            while (elapsed < at - 1E-6)
            {
                _engine.Tick(0.1);
                elapsed += 0.1;
            }

            var shown = manager.GetRevealCamera(camera)!;
            var other = manager.GetRevealCamera(1 - camera)!;
            Assert.True(shown.Enabled && !other.Enabled, $"at {at} s reveal camera {camera} is on and the other off (on: {shown.Enabled}, {other.Enabled})");
            Assert.Same(targets[target].Transform, shown.Follow);
            Assert.Same(targets[target].Transform, shown.LookAt);
            // No regular camera is active during a reveal, which is why Invalid comes first in the
            // expected changes and the return camera second.
            Assert.Equal(GameCamera.Invalid, manager.GetActiveGameCamera());
            Assert.True(shown.IsLive, $"at {at} s the rig shows reveal camera {camera}");
        }

        // Twelve more ticks bring the total to 6.2 s, just past the end of the third turn.
        _engine.Step(12, 0.1);
        Assert.False(routine.IsRunning, "the reveal of three objects is over after about 6 s");
        Assert.False(manager.GetRevealCamera(0)!.Enabled || manager.GetRevealCamera(1)!.Enabled, "both reveal cameras are off");
        Assert.Equal(GameCamera.World, manager.GetActiveGameCamera());
        Assert.True(manager.GetVirtualCamera(GameCamera.World)!.Enabled);
        Assert.Equal([GameCamera.Invalid, GameCamera.World], _changes);
    }

    [Fact]
    public void ARevealStoppedEarlyTurnsItsCamerasOffAndSkipsMissingTargets()
    {
        var manager = CameraSetup.Build();
        _engine.Tick(Frame);
        var gone = new SceneObject("gone");
        gone.DestroyImmediate();
        var kept = new SceneObject("kept");
        // The first entry has no object and the second one is already destroyed. Neither may use
        // up time or a camera turn, so after one tick the third entry is on reveal camera 0.
        var reveal = new ICameraRevealObject[] { new CameraRevealObject(null), new CameraRevealObject(gone), new CameraRevealObject(kept) };
        var routine = manager.StartRoutine(manager.RevealObjects(reveal, GameCamera.Follow));
        _engine.Tick(0.1);
        Assert.True(manager.GetRevealCamera(0)!.Enabled, "the first object with a live target is shown on reveal camera 0");
        Assert.Same(kept.Transform, manager.GetRevealCamera(0)!.Follow);

        routine.Stop();
        // No tick comes between stopping and this check, so the cameras must be turned off by Stop
        // itself, not on the next frame.
        Assert.False(manager.GetRevealCamera(0)!.Enabled || manager.GetRevealCamera(1)!.Enabled, "a stopped reveal leaves no reveal camera on");
    }

    [Fact]
    public void TheManagerEntersTheRegistryWhenItIsBuiltAfterTheSceneCore()
    {
        // The registry is set up before a manager exists, so the manager has to enter itself when
        // built and has to clear its entry when destroyed.
        The.Init();
        Assert.Null(The.CameraManager);
        var manager = CameraSetup.Build();
        Assert.Same(manager, The.CameraManager);
        manager.SceneObject.DestroyImmediate();
        Assert.Null(The.CameraManager);
    }
}
