/*
 * Loads the shipped first level and checks the scout that the player steers: its camera, its
 * movement, its limits and its orders to the army. StartPlaying takes the host through loading and
 * the start panel and returns the scout. The tests then either call Steer directly with a drag and
 * a duration, or feed scripted key presses through the engine's input.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;

namespace Bonebrew.Game.Tests.Character;

/// <summary>The stand-in the player steers over the shipped first level.</summary>
public sealed class BattlefieldScoutTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order matters: the start panel can only be dismissed once the level is ready, and the
    /// scout is looked up only after the state has reached Playing.
    /// </summary>
    private BattlefieldScout StartPlaying()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        manager.DismissLevelStart();
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");
        var scout = SceneObject.FindFirstOfKind<BattlefieldScout>();
        Assert.NotNull(scout);
        return scout;
    }

    [Fact]
    public void TheFollowCameraFollowsTheScoutFromThePlayersSpawn()
    {
        var scout = StartPlaying();
        var spawn = CameraPlacement.FindObject(_host.Manager!.CurrentLevel!, LevelObjectKind.PlayerSpawn, -1)!;
        Assert.Same(scout.Transform, The.CameraManager!.GetCameraTarget(GameCamera.Follow));
        Assert.Equal(spawn.Position.X, scout.Transform.Position.X, 3);
        Assert.Equal(spawn.Position.Z, scout.Transform.Position.Z, 3);
    }

    /// <summary>
    /// Full speed is 30 units per second and is capped, so 500 pixels moves no farther than 140.
    /// The response doesn't start at zero: 10 pixels gives nothing, and 76 gives half speed.
    /// </summary>
    [Theory]
    // Screen pixels, y down; the first level runs up +z from the player's base.
    [InlineData(0f, -140f, 0f, 30f)]
    [InlineData(-140f, 0f, -30f, 0f)]
    [InlineData(0f, -76f, 0f, 15f)]
    [InlineData(0f, -10f, 0f, 0f)]
    [InlineData(0f, -500f, 0f, 30f)]
    public void AHeldDragMovesTheScoutLikeAJoystick(float dragX, float dragY, float expectedX, float expectedZ)
    {
        var scout = StartPlaying();
        var start = scout.Transform.Position;
        scout.Steer(new Vector2(dragX, dragY), 1f);
        var moved = scout.Transform.Position - start;
        Assert.True(MathF.Abs(moved.X - expectedX) < 0.01f && MathF.Abs(moved.Z - expectedZ) < 0.01f, $"drag ({dragX}, {dragY}) for 1 s moved ({moved.X}, {moved.Z}), expected ({expectedX}, {expectedZ})");
    }

    [Fact]
    public void TheScoutStaysOverTheLevel()
    {
        var scout = StartPlaying();
        var bounds = _host.Manager!.CurrentLevel!.Bounds;
        // A minute at up to 30 units per second would far overshoot the level. Left and up on the
        // screen lead to the lowest x, bounds.X, and the highest z, bounds.W.
        scout.Steer(new Vector2(-300f, -300f), 60f);
        Assert.Equal(bounds.X, scout.Transform.Position.X, 3);
        Assert.Equal(bounds.W, scout.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheOrdersKeySendsTheArmyToAttackAndCallsItBack()
    {
        var scout = StartPlaying();
        // The list is fixed before any order is given, so both checks look at the same living
        // player units.
        var army = _host.Manager!.LvlController!.Units.Where(u => u.GetTeamId() == 0 && u.IsAvailable).ToList();
        Assert.NotEmpty(army);

        Input.System!.Source = new ScriptedInputSource()
            .PressKey(1, Key.Space).ReleaseKey(2, Key.Space)
            .PressKey(5, Key.Space).ReleaseKey(6, Key.Space);
        // Three steps take in the first press but stop short of the second at frame 5; the four
        // steps further down carry the script past its last release.
        _host.Engine.Step(3, GameFlowHost.Step);
        Assert.Equal(StrategyManager.Orders.Attack, scout.Orders);
        Assert.All(army, u => Assert.Equal(StrategyManager.Orders.Attack, u.Orders));

        _host.Engine.Step(4, GameFlowHost.Step);
        Assert.Equal(StrategyManager.Orders.Defend, scout.Orders);
        Assert.All(army, u => Assert.Equal(StrategyManager.Orders.Defend, u.Orders));
    }
}
