using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Tests.Character;

/// <summary>The cameras through the level start: the world camera at set-up, the follow camera in the start sequence.</summary>
public sealed class LevelFlowCameraTests : IDisposable
{
    private const double Frame = 0.02;

    private const string LevelJson = """
        {
          "name": "flat", "tileSize": 10, "width": 6, "depth": 12,
          "rows": ["......", "......", "......", "......", "......", "......", "......", "......", "......", "......", "......", "......"],
          "objects": [
            { "kind": "Cauldron", "template": "Cauldron", "team": 0, "position": [30, 0, 20] },
            { "kind": "Cauldron", "template": "Cauldron", "team": 1, "position": [30, 0, 100] }
          ]
        }
        """;

    private readonly Bonebrew.Engine.Engine _engine = new();
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-camera-flow-" + Guid.NewGuid().ToString("N"));
    private readonly List<GameCamera> _changes = [];
    private readonly Action<GameCamera> _listener;

    public LevelFlowCameraTests()
    {
        StandardSystems.AddTo(_engine);
        SaveController.ResetForNewRun();
        GameTime.ResetForNewRun();
        CoreSceneManager.ResetForNewRun();
        PersistentData.Store = new MemoryKeyValueStore();
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        File.WriteAllText(Path.Combine(_content, "levels", "flat.json"), LevelJson);
        _engine.Templates.Register("Cauldron", static _ => { });
        _listener = _changes.Add;
        GameEvents.OnActiveCameraChanged += _listener;
    }

    public void Dispose()
    {
        GameEvents.OnActiveCameraChanged = (GameEvents.OnActiveCameraChanged - _listener) ?? (static _ => { });
        The.CameraManager = null;
        _engine.Dispose();
        SaveController.ResetForNewRun();
        GameTime.ResetForNewRun();
        CoreSceneManager.ResetForNewRun();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void TheLevelIsSeenThroughTheWorldCameraAndTheFollowCameraTakesOver1Point35SecondsAfterDismissing()
    {
        // The scene core comes first, then the cameras, as the main scene is built.
        var core = new SceneObject("GameManager");
        var game = core.AddComponent<GameManager>();
        game.levels = new LevelDatabase(["levels/flat.json"], new LevelLoader(new AssetLoader(_content, _engine.Templates), _engine.Templates));
        Action? dismiss = null;
        game.LevelReady += d => dismiss = d;
        var cameras = CameraSetup.Build();
        var standIn = new SceneObject("hero stand-in");
        standIn.Transform.Position = new Vector3(30, 0, 24);
        cameras.SetFollowTarget(standIn.Transform);

        // The level file is read on a worker: frames of no time pass until its continuation runs.
        Assert.True(_engine.TickUntil(() => game.State != GameState.Loading, 0.0, 1_000_000), $"the level loads (state {game.State})");
        Assert.Equal(GameState.Ready, game.State);
        _engine.Tick(Frame);
        var main = cameras.GetMainCamera()!;
        var world = cameras.GetVirtualCamera(GameCamera.World)!;
        Assert.Equal(GameCamera.World, cameras.GetActiveGameCamera());
        Assert.True(Vector3.Distance(main.Transform.Position, world.Transform.Position) < 1E-3f, $"the ready level is seen through the world camera: main at {main.Transform.Position}, world camera at {world.Transform.Position}");
        Assert.True(main.IsVisible(new Vector3(30, 0, 100)) && main.IsVisible(new Vector3(30, 0, 20)), "both cauldrons are in the overview");

        dismiss!();
        var elapsed = 0.0;
        while (elapsed < 1.3)
        {
            _engine.Tick(Frame);
            elapsed += Frame;
        }

        Assert.Equal(GameCamera.World, cameras.GetActiveGameCamera());
        _engine.Step(5, Frame);
        Assert.Equal(GameCamera.Follow, cameras.GetActiveGameCamera());

        _engine.Step((int)(CameraSetup.BlendSeconds / Frame) + 2, Frame);
        var followPose = standIn.Transform.Position + cameras.GetVirtualCamera(GameCamera.Follow)!.FollowOffset;
        Assert.False(main.SceneObject.GetComponent<CameraBrain>()!.IsBlending, "the blend is over");
        Assert.True(Vector3.Distance(main.Transform.Position, followPose) < 1E-3f, $"after the blend the camera is behind and above the hero at {followPose}, not {main.Transform.Position}");
        Assert.Equal([GameCamera.World, GameCamera.Follow], _changes);
    }
}
