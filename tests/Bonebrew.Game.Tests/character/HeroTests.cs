/*
 * Plays the first level through GameFlowHost and checks how the hero spawns, walks, fights, falls
 * and revives. Nearly every test begins with StartPlaying, which loads the level, dismisses its
 * start and waits for the Playing state. Tests then act through the stick, scripted keys or direct
 * calls, and advance time only by ticking the host. Much is reached through statics such as
 * Controls, The and VantorManager, so disposing the host ends each test.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using VantorSpace;

namespace Bonebrew.Game.Tests.Character;

/// <summary>The hero on the shipped first level, through the game's own start-up.</summary>
public sealed class HeroTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts its own game.
    /// </summary>
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Brings the game to the Playing state and returns the hero. The hidden hero and the disabled
    /// controls have to be checked before DismissLevelStart, since that call lets the level begin.
    /// </summary>
    private PlayerCharacter StartPlaying()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        var hero = manager.LevelState.Player?.GetCharacter();
        Assert.NotNull(hero);
        Assert.False(hero.SceneObject.ActiveSelf, "the hero waits hidden until the level begins");
        Assert.False(Controls.Enabled, "controls are off while the level loads");
        manager.DismissLevelStart();
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");
        return hero;
    }

    /// <summary>
    /// Sends the stick position again before each tick, as a held stick would, for the given game
    /// time.
    /// </summary>
    private void Hold(Vector2 input, double seconds)
    {
        // The small margin keeps rounding error in t from adding one tick too many.
        for (var t = 0.0; t < seconds - 1e-6; t += GameFlowHost.Step)
        {
            Controls.SendInput(input);
            _host.Engine.Tick(GameFlowHost.Step);
        }
    }

    [Fact]
    public void TheHeroTakesTheFieldAtTheSpawnSiteWithFullHealthAndTheCameraFollowsIt()
    {
        var hero = StartPlaying();
        var state = _host.Manager!.LevelState;
        var spawn = state.Sites.First(LevelObjectKind.PlayerSpawn)!;
        Assert.True(hero.SceneObject.ActiveInHierarchy);
        Assert.True(Controls.Enabled);
        // X and Z are compared to two decimals. Height is left out, so the hero may stand higher
        // or lower than the site's own position.
        Assert.Equal(spawn.Transform.Position.X, hero.Transform.Position.X, 2);
        Assert.Equal(spawn.Transform.Position.Z, hero.Transform.Position.Z, 2);
        Assert.Same(hero.Transform, The.CameraManager!.GetCameraTarget(GameCamera.Follow));
        Assert.Equal(TeamId.PlayerValue, hero.GetTeamId());
        Assert.Equal(Unit.RoundHealth(hero.GetFinalStatValue(EffectType.MaxHealth)), hero.Health);
        Assert.Equal(1, state.Player!.Stats.spawns);
        Assert.Equal(PlayerCharacter.PlayerCharacterLayer, hero.SceneObject.Layer);
    }

    [Fact]
    public void PushingTheStickUpWalksAlongTheCamerasForwardAtTheSpeedStat()
    {
        var hero = StartPlaying();
        var camera = The.CameraManager!.GetMainCamera()!;
        var forward = MathX.Rotate(camera.Transform.Rotation, MathX.Forward);
        // The camera looks down at an angle, so its forward is flattened and brought back to
        // length 1 before it is compared with a walk along the ground.
        forward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var start = hero.Transform.Position;
        Hold(new Vector2(0, 1), 2);
        var moved = hero.Transform.Position - start;
        moved.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.95f, $"moved {moved}, camera forward {forward}");
        var speed = hero.GetFinalStatValue(EffectType.Speed);
        // Two seconds at full speed cover 2 × speed. The lower bound leaves room for getting up to
        // speed, the upper one for a little extra time from whole ticks.
        Assert.InRange(moved.Length(), speed * 1.5f, speed * 2.05f);
        Assert.Equal(CharacterBody.AnimationState.Run, hero.Body!.State);
        Assert.True(hero.Stats().distanceWalked > speed * 1.5f);
    }

    [Fact]
    public void ReleasingTheStickGlidesToAStopWithinHalfASecond()
    {
        var hero = StartPlaying();
        Hold(new Vector2(1, 0), 0.5);
        Controls.SendInput(Vector2.Zero);
        _host.RunSeconds(0.24);
        // Halfway through the glide: a straight fall over half a second would give 1 - 0.24 / 0.5
        // = 0.52. After another 0.3 s, 0.54 s in total, the share must be exactly 0.
        Assert.InRange(hero.GlideShare, 0.45f, 0.55f);
        _host.RunSeconds(0.3);
        Assert.Equal(0f, hero.GlideShare);
        var at = hero.Transform.Position;
        _host.RunSeconds(0.5);
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.2f, "the hero stands after the glide");
    }

    [Fact]
    public void SwitchingTheControlsOffOrTheCameraAwayStopsTheGlideAtOnce()
    {
        var hero = StartPlaying();
        Hold(new Vector2(0, 1), 0.5);
        // A single tick has to clear both the glide and the motor's input, where releasing the
        // stick would let the hero glide on.
        Controls.Enabled = false;
        _host.Engine.Tick(GameFlowHost.Step);
        Assert.Equal(0f, hero.GlideShare);
        Assert.Equal(Vector3.Zero, hero.Movement!.Motor.MoveInput);
        // Pushing the stick while the controls are off must not start a new glide.
        Hold(new Vector2(0, 1), 0.2);
        Assert.Equal(0f, hero.GlideShare);

        Controls.Enabled = true;
        Hold(new Vector2(0, 1), 0.5);
        // The controls stay enabled here, so the switch of camera alone has to stop the hero.
        The.CameraManager!.SetActiveCamera(GameCamera.World);
        _host.Engine.Tick(GameFlowHost.Step);
        Assert.Equal(0f, hero.GlideShare);
        Assert.Equal(Vector3.Zero, hero.Movement!.Motor.MoveInput);
        Hold(new Vector2(0, 1), 0.4);
        // The motor eases its velocity out within a few steps; after that, nothing moves it.
        var at = hero.Transform.Position;
        Hold(new Vector2(0, 1), 0.5);
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.05f, "no walking while the world camera shows");
    }

    [Fact]
    public void TheHeroStopsWhenTheLevelEndsThoughTheClockNoLongerRunsItsUpdate()
    {
        var hero = StartPlaying();
        Hold(new Vector2(0, 1), 0.5);
        _host.Manager!.OnLevelEnded(false, string.Empty);
        Assert.False(Controls.Enabled);
        // Gives the motor time to ease out its remaining velocity. The position is taken only
        // after that, so the following second measures walking and not the slowing down.
        _host.RunSeconds(0.4);
        var at = hero.Transform.Position;
        _host.RunSeconds(1);
        Assert.True(Vector3.Distance(at, hero.Transform.Position) < 0.05f, "the hero walked on behind the end panel");
    }

    [Fact]
    public void TheHeroCannotBeTargetedBehindItsCauldronUnlessTheCauldronIsFalling()
    {
        var hero = StartPlaying();
        var state = _host.Manager!.LevelState;
        var cauldron = state.Team(TeamId.Player).cauldron!;
        var forward = CameraPlacement.LevelForward(state.Level!);
        // Four units along the level's forward puts the hero in front of its cauldron, and four
        // units against it puts the hero behind.
        hero.Movement!.Motor.SetPosition(cauldron.Transform.Position + (forward * 4));
        Assert.True(hero.CanBeTargeted());
        hero.Movement.Motor.SetPosition(cauldron.Transform.Position - (forward * 4));
        Assert.False(hero.CanBeTargeted());

        // The hero stays behind the cauldron from here on, so only the state of the cauldron can
        // change the answer.
        cauldron.GetComponentInChildren<Unit>()!.ForceKill();
        Assert.True(hero.CanBeTargeted(), "a fallen cauldron shields nobody");
        cauldron.Destroy();
        Assert.True(hero.CanBeTargeted(), "nor one being destroyed");
    }

    [Fact]
    public void AFallenHeroOpensTheCountdownWhileTheLevelGoesOnAndComesBackWithFullHealth()
    {
        // With a count of 3 s the checks fall at about 0.1 s, which shows 3, at 1.6 s, where the
        // 1.4 s left are rounded up to 2, and at 3.2 s, when the hero is back.
        VantorManager.remoteConfig.revive_timer = 3;
        var hero = StartPlaying();
        var state = _host.Manager!.LevelState;
        hero.ModifyHealth(-100);
        hero.ForceKill();
        Assert.False(hero.IsAvailable);
        Assert.Equal(CharacterBody.AnimationState.Death, hero.Body!.State);
        _host.RunSeconds(0.1);
        var popup = The.UIManager!.GetPopup<UIDeathPopup>()!;
        Assert.True(popup.IsActiveAndEnabled, "the death popup shows");
        Assert.Equal("3", popup.SecondsShown);
        // Taken while the hero is down, to show that the death popup does not pause the level.
        var clock = GameTime.TimePassed;
        _host.RunSeconds(1.5);
        Assert.True(GameTime.TimePassed > clock + 1.4f, "the level clock runs while the hero is down");
        Assert.Equal("2", popup.SecondsShown);
        Assert.False(hero.IsAvailable);
        _host.RunSeconds(1.6);
        Assert.True(hero.IsAvailable, "revived when the count reached 3 s");
        Assert.Equal(Unit.RoundHealth(hero.GetFinalStatValue(EffectType.MaxHealth)), hero.Health);
        Assert.Equal(1, popup.Revives);
        // The first entry into the level counts as one spawn and the revival as the second.
        Assert.Equal(2, state.Player!.Stats.spawns);
        Assert.Equal(1, state.Player.Stats.deaths);
        var spawn = state.Sites.First(LevelObjectKind.PlayerSpawn)!;
        Assert.Equal(spawn.Transform.Position.X, hero.Transform.Position.X, 2);
    }

    [Fact]
    public void AHurtHeroPulsesTheHapticsLightlyAndNothingHappensWithoutADevice()
    {
        var hero = StartPlaying();
        // With no output set, the hit on the next line must simply pass without an exception.
        Bonebrew.Game.Platform.HapticFeedback.Output = null;
        hero.ModifyHealth(-5);
        var pulses = new List<int>();
        Bonebrew.Game.Platform.HapticFeedback.Output = new Pulses(pulses);
        try
        {
            hero.ModifyHealth(-5);
            hero.ModifyHealth(5);
            // Three health changes leave one pulse of strength 0: the first hit had no output to
            // reach, the second pulsed, and healing does not pulse.
            Assert.Equal([0], pulses);
            Assert.Equal(CharacterBody.AnimationState.Hit, hero.Body!.State);
        }
        finally
        {
            // Output is static, so a recorder left in place would go on receiving pulses from
            // later tests.
            Bonebrew.Game.Platform.HapticFeedback.Output = null;
        }
    }

    /// <summary>
    /// Records the strength of each pulse in the list that the test passes in.
    /// </summary>
    private sealed class Pulses(List<int> into) : Bonebrew.Game.Platform.IHapticOutput
    {
        public void Pulse(int strength) => into.Add(strength);
    }

    [Fact]
    public void NoPopupOpensWhenTheHeroFallsAfterACauldronFell()
    {
        var hero = StartPlaying();
        var state = _host.Manager!.LevelState;
        // The cauldron has to fall before the hero does. The single tick after both gives a popup
        // the chance to open, which it must not take.
        state.Team(TeamId.Enemy).cauldron!.GetComponentInChildren<Unit>()!.ForceKill();
        hero.ForceKill();
        _host.Engine.Tick(GameFlowHost.Step);
        Assert.False(The.UIManager!.GetPopup<UIDeathPopup>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void TheOrdersKeySendsTheArmyToAttackAndTheHeroAnnouncesIt()
    {
        var hero = StartPlaying();
        // Copied to a list so that both orders are checked on the same units. It must not be
        // empty, because Assert.All passes on an empty collection.
        var army = _host.Manager!.LvlController!.Units.Where(u => u.GetTeamId() == 0 && u.IsAvailable).ToList();
        Assert.NotEmpty(army);
        // Two separate presses of the key. The first falls within the 3 steps run first and the
        // second within the next 4, and the release between them makes the second a new press.
        Input.System!.Source = new ScriptedInputSource()
            .PressKey(1, Key.Space).ReleaseKey(2, Key.Space)
            .PressKey(5, Key.Space).ReleaseKey(6, Key.Space);
        _host.Engine.Step(3, GameFlowHost.Step);
        Assert.All(army, u => Assert.Equal(StrategyManager.Orders.Attack, u.Orders));
        Assert.Equal("ATTACK!", hero.LastAnnouncement);
        Assert.Equal(StrategyManager.Orders.Attack, hero.Orders);
        _host.Engine.Step(4, GameFlowHost.Step);
        // The second press turns the order back, so the key toggles between attack and defend.
        Assert.All(army, u => Assert.Equal(StrategyManager.Orders.Defend, u.Orders));
        Assert.Equal("DEFEND!", hero.LastAnnouncement);
    }

    [Fact]
    public void TheHeroFightsAnEnemyInRangeTurnsItsCastTowardsItAndRingsIt()
    {
        var hero = StartPlaying();
        var controller = _host.Manager!.LvlController!;
        var forward = CameraPlacement.LevelForward(_host.Manager.CurrentLevel!);
        // Swapping X and Z and negating one gives a direction at right angles on the ground:
        // forward (0, 0, 1) becomes (1, 0, 0). The enemy therefore stands to the side and not
        // straight ahead.
        var right = new Vector3(forward.Z, 0, -forward.X);
        var enemy = controller.CreateUnit(TeamId.EnemyValue, "footman", hero.Transform.Position + (right * 5), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        var full = enemy.Health;
        // An enemy killed outright also counts as hit, hence the second condition.
        Assert.True(_host.RunUntil(() => enemy.Health < full || !enemy.IsAvailable, 400), "the hero's bolts hit the enemy");
        // Others may hurt the enemy as well, so the hero's own damage count is what ties the hit
        // to the hero.
        Assert.True(hero.Stats().damageDealt > 0);
        Assert.NotNull(hero.Ring);
        var facing = MathX.Rotate(hero.Transform.Rotation, MathX.Forward);
        var way = Vector3.Normalize(enemy.Transform.Position - hero.Transform.Position);
        // A dot product above 0.7 means the hero faces within about 45 degrees of the enemy.
        Assert.True(Vector3.Dot(new Vector3(facing.X, 0, facing.Z), new Vector3(way.X, 0, way.Z)) > 0.7f, "the hero turned to cast at it");
    }

    [Fact]
    public void TheHeroBodyNamesItsBonesAndFallsBackAboveItselfForMissingOnes()
    {
        var hero = StartPlaying();
        var body = hero.Body!;
        Assert.NotNull(body.GetBone(CharacterBody.Bone.ToolHolder));
        Assert.NotNull(body.GetBone(CharacterBody.Bone.FootLeft));
        // With the bone removed, its position has to fall back to a point 2 units above the hero's
        // own.
        body.SetBone(CharacterBody.Bone.ToolHolder, null);
        Assert.Equal(hero.Transform.Position + new Vector3(0, 2, 0), hero.GetBonePosition(CharacterBody.Bone.ToolHolder));
        Assert.True(hero.GetPosition(UnitBone.Head).Y > hero.Transform.Position.Y + 2f, "a hero stands taller than the army");
    }
}

internal static class HeroTestExtensions
{
    /// <summary>
    /// Gives the hero tests short access to counters such as damageDealt and distanceWalked.
    /// </summary>
    public static HeroStats Stats(this PlayerCharacter hero) => hero.stats;
}
