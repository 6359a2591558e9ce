/*
 * Follows the cameras of the main scene from loading to play, and again after a restart. The
 * constructor subscribes to the change event before any test loads the level, so _changes also
 * holds the first switch to the world camera. The first test dismisses the level start and checks
 * the switch and the blend by time, and the second compares the camera managers before and after a
 * reload. The event and The.CameraManager are static, so Dispose clears both.
 */
using System.Numerics;
using Bonebrew.Engine.Cameras;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Tests.Core;

namespace Bonebrew.Game.Tests.Character;

/// <summary>The cameras of the real main scene through the level start, on the shipped first level.</summary>
public sealed class LevelFlowCameraTests : IDisposable
{
    private readonly GameFlowHost _host = new();
    private readonly List<GameCamera> _changes = [];
    /// <summary>
    /// Kept in a field so that the constructor and Dispose add and remove the same delegate.
    /// </summary>
    private readonly Action<GameCamera> _listener;

    public LevelFlowCameraTests()
    {
        _listener = _changes.Add;
        GameEvents.Run.OnActiveCameraChanged += _listener;
    }

    public void Dispose()
    {
        GameEvents.Run.OnActiveCameraChanged -= _listener;
        _host.Dispose();
        The.CameraManager = null;
    }

    [Fact]
    public void TheLevelIsSeenThroughTheWorldCameraAndTheFollowCameraTakesOver1Point35SecondsAfterDismissing()
    {
        _host.RunUntilReady();
        // One more tick after the level is ready, so that the main camera has taken the world
        // camera's pose before the two are compared.
        _host.Engine.Tick(GameFlowHost.Step);
        var cameras = The.CameraManager!;
        var main = cameras.GetMainCamera()!;
        var world = cameras.GetVirtualCamera(GameCamera.World)!;
        var level = _host.Manager!.CurrentLevel!;
        Assert.Equal(GameCamera.World, cameras.GetActiveGameCamera());
        Assert.True(Vector3.Distance(main.Transform.Position, world.Transform.Position) < 1E-3f, $"the ready level is seen through the world camera: main at {main.Transform.Position}, world camera at {world.Transform.Position}");
        var own = CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 0)!.Position;
        var enemy = CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 1)!.Position;
        Assert.True(main.IsVisible(own) && main.IsVisible(enemy), $"both cauldrons ({own}, {enemy}) are in the overview from {main.Transform.Position}");

        _host.Manager.DismissLevelStart();
        // The checks at 1.3 s and 1.4 s enclose the expected switch at 1.35 s.
        _host.RunSeconds(1.3);
        Assert.Equal(GameCamera.World, cameras.GetActiveGameCamera());
        _host.RunSeconds(0.1);
        Assert.Equal(GameCamera.Follow, cameras.GetActiveGameCamera());

        // Waits out the full blend and slightly more, because the main camera matches the follow
        // pose only once blending is over.
        _host.RunSeconds(CameraSetup.BlendSeconds + 0.04);
        var follow = cameras.GetVirtualCamera(GameCamera.Follow)!;
        var spawn = CameraPlacement.FindObject(level, LevelObjectKind.PlayerSpawn, -1)!.Position;
        var followPose = spawn + follow.FollowOffset;
        Assert.False(main.SceneObject.GetComponent<CameraBrain>()!.IsBlending, "the blend is over");
        Assert.True(Vector3.Distance(main.Transform.Position, followPose) < 1E-3f, $"with no player yet the follow camera stands behind and above the spawn at {followPose}, not {main.Transform.Position}");
        // The whole list is compared, so a repeated or extra switch would fail here too.
        Assert.Equal([GameCamera.World, GameCamera.Follow], _changes);
    }

    [Fact]
    public void AReloadedMainSceneRegistersItsOwnCamerasAndShowsTheWorldAgain()
    {
        _host.RunUntilReady();
        var first = The.CameraManager!;
        // The level is ended as lost first, and the restart then reloads the scene.
        _host.Manager!.OnLevelEnded(false, "");
        _host.Manager.RestartLevel();
        _host.Engine.Tick(GameFlowHost.Step);
        _host.RunUntilReady();

        var second = The.CameraManager!;
        // The static registry must have moved on to the new scene's manager. Still holding the
        // first one would leave callers with a destroyed object.
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed, "the registry holds the reloaded scene's camera manager");
        Assert.Equal(GameCamera.World, second.GetActiveGameCamera());
        Assert.True(second.GetVirtualCamera(GameCamera.World)!.Enabled);
    }
}
