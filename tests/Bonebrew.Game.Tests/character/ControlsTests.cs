/*
 * Checks how drags, key state and taps become game input. ControlsTests covers the static Controls
 * state: the scaling of a drag by screen height, the events sent, and the clean-up when its scene
 * object goes. TapTargetTests runs the whole game on a scripted input source and taps on units at
 * their projected screen positions to see which one becomes the player's preferred target.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Tests.Character;

public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// Screen size and the Controls state are static, so both go back to their defaults before
    /// another test reads them.
    /// </summary>
    public void Dispose()
    {
        Camera.SetScreenSize(1280, 720);
        Controls.ResetStatics();
    }

    /// <summary>
    /// At height 720 full input takes 24 pixels, so 12 pixels give 0.5. Screen y runs down and
    /// input y runs up, so a drag of -64 gives +1.
    /// </summary>
    [Theory]
    // An upright 1080 × 1920 screen: full input after a thirtieth of its height (64 px).
    [InlineData(1920f, 0f, -64f, 0f, 1f)]
    [InlineData(1920f, 32f, 0f, 0.5f, 0f)]
    [InlineData(1920f, 0f, 640f, 0f, -1f)]
    // Diagonals are held to length 1, as fast as straight.
    [InlineData(720f, 100f, -100f, 0.70710677f, 0.70710677f)]
    [InlineData(720f, 12f, 0f, 0.5f, 0f)]
    // A minimised window has no size: no input, never NaN.
    [InlineData(0f, 50f, 50f, 0f, 0f)]
    public void ADragGivesInputByTheScreenHeight(float height, float dx, float dy, float x, float y)
    {
        var input = Controls.DragInput(new Vector2(300, 300), new Vector2(300 + dx, 300 + dy), height);
        Assert.Equal(x, input.X, 4);
        Assert.Equal(y, input.Y, 4);
    }

    [Fact]
    public void AResizedWindowSteersByItsNewSize()
    {
        using var engine = new Bonebrew.Engine.Engine();
        // The pointer goes 12 pixels up at frame 1 and one pixel more at frame 3, after the
        // resize. At height 720 the first move is half of the 24 pixels needed; at height 360 only
        // 12 are needed, so 13 gives full input.
        var source = new ScriptedInputSource().Press(0, new Vector2(400, 400)).Move(1, new Vector2(400, 388)).Move(3, new Vector2(400, 387)).Release(5);
        StandardSystems.AddTo(engine, source);
        new SceneObject("Controls").AddComponent<Controls>();
        var inputs = new List<Vector2>();
        Controls.OnInputChanged += inputs.Add;
        Camera.SetScreenSize(1280, 720);
        engine.Step(2, 0.02);
        Assert.Equal(0.5f, Controls.CurrentInput.Y, 3);
        Camera.SetScreenSize(640, 360);
        engine.Step(2, 0.02);
        Assert.Equal(1f, Controls.CurrentInput.Y, 3);
        // These steps pass the release at frame 5, which must send a last zero so that nothing
        // keeps moving.
        engine.Step(3, 0.02);
        Assert.Equal(Vector2.Zero, inputs[^1]);
    }

    [Fact]
    public void TheControlsOfAGoneSceneLeaveNoListenersAndComeBackOn()
    {
        using var engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(engine);
        var controls = new SceneObject("Controls").AddComponent<Controls>();
        var heard = 0;
        Controls.OnInputChanged += _ => heard++;
        Controls.Enabled = false;
        // Disabling sends one zero input, which proves that the listener was attached before the
        // object goes.
        Assert.Equal(1, heard);
        controls.SceneObject.Destroy();
        engine.Tick(0.02);
        Assert.True(Controls.Enabled);
        Controls.SendInput(Vector2.One);
        // The count stays at 1 although input was sent again, so the destroyed controls have
        // dropped their static listeners.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void DisablingSendsZeroAndEndsTheInputOnce()
    {
        var events = new List<string>();
        Controls.OnInputChanged += v => events.Add($"input {v.X},{v.Y}");
        Controls.OnInputEnded += () => events.Add("ended");
        Controls.OnControlsToggled += v => events.Add($"toggled {v}");
        Controls.Enabled = false;
        Controls.Enabled = false;
        // The second disabling repeats the zero input and the end, but the toggle event is raised
        // only when the value really changes.
        Assert.Equal(["input 0,0", "ended", "toggled False", "input 0,0", "ended"], events);
    }
}

/// <summary>A tap on an enemy through the engine's input, in the shipped first level.</summary>
public sealed class TapTargetTests : IDisposable
{
    private readonly ScriptedInputSource _source = new();
    private readonly GameFlowHost _host;

    /// <summary>
    /// The test keeps the source that the host reads, so it can add taps once the level is running
    /// and the units' screen positions are known.
    /// </summary>
    public TapTargetTests() => _host = new GameFlowHost(input: _source);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ATapOnAnEnemyMakesItThePreferredTargetOnlyWhenTheButtonIsReleased()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        // Through the start panel's button, as a player would, so the panel leaves the screen.
        Assert.True(_host.RunUntil(() => The.UIManager?.ActivePanel is Bonebrew.Game.UI.UIConfirmPanel));
        ((Bonebrew.Game.UI.UIConfirmPanel)The.UIManager!.ActivePanel!).Continue();
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing));
        _host.RunSeconds(0.5);
        var player = manager.LevelState.Player!;
        var hero = player.GetCharacter()!;
        var forward = CameraPlacement.LevelForward(manager.CurrentLevel!);
        // Turns the forward direction a quarter turn on the ground: forward (0, 0, 1) gives right
        // (1, 0, 0).
        var right = new Vector3(forward.Z, 0, -forward.X);
        // The enemy stands ahead to the right and the friend ahead to the left, so a tap on one
        // doesn't land on the other.
        var enemy = manager.LvlController!.CreateUnit(TeamId.EnemyValue, "footman", hero.Transform.Position + (forward * 12) + (right * 4), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        var friend = manager.LvlController.CreateUnit(TeamId.PlayerValue, "pikeman", hero.Transform.Position + (forward * 10) - (right * 5), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        _host.Engine.Tick(GameFlowHost.Step);
        var camera = The.CameraManager!.GetMainCamera()!;
        var onFriend = camera.WorldToScreenPoint(friend.GetPosition(UnitBone.Chest));
        var onEnemy = camera.WorldToScreenPoint(enemy.GetPosition(UnitBone.Chest));

        // Loading has already used up many frames, so taps are scheduled from the source's current
        // frame.
        var frame = _source.Frame;
        _source.Tap(frame + 1, new Vector2(onFriend.X, onFriend.Y), heldFrames: 2);
        // Six steps cover the press and the release, so the missing target comes from tapping a
        // friend, not from a tap that is still held.
        _host.Engine.Step(6, GameFlowHost.Step);
        Assert.Null(player.SuggestedTarget);

        frame = _source.Frame;
        _source.Tap(frame + 1, new Vector2(onEnemy.X, onEnemy.Y), heldFrames: 4);
        // The press begins one frame ahead and is held for four, so three steps end with the
        // button still down. The next four pass the release, and only then may the enemy become
        // the target.
        _host.Engine.Step(3, GameFlowHost.Step);
        Assert.Null(player.SuggestedTarget);
        _host.Engine.Step(4, GameFlowHost.Step);
        Assert.Same(enemy, player.SuggestedTarget);
    }
}
