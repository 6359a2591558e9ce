/*
 * Checks what is drawn around units: health bars over their heads, floating numbers for damage,
 * heals and rewards, and the damage stages of buildings. A `VisualsRig` supplies the engine and
 * templates, and time moves only through its `Frames`. Bars hang on a body and follow it, while
 * numbers come from a pool keyed by their template and go back to it when their time is up. The
 * stage rule is tested first as plain arithmetic and then on a real watchtower.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Units.Visuals;

public sealed class WorldLabelTests : IDisposable
{
    private readonly VisualsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The fill is health over maximum, held between 0 and 1: 140 of 100 gives 1 and -10 gives 0.
    /// The bar shows only strictly between those ends, so even 0.5 of 100 is still visible.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f, false)]
    [InlineData(140f, 100f, 1f, false)]
    [InlineData(99f, 100f, 0.99f, true)]
    [InlineData(25f, 100f, 0.25f, true)]
    [InlineData(0.5f, 100f, 0.005f, true)]
    [InlineData(0f, 100f, 0f, false)]
    [InlineData(-10f, 100f, 0f, false)]
    public void TheBarFillFollowsHealthAndHidesWhenFullOrEmpty(float health, float max, float fill, bool shown)
    {
        var bar = UnitHealthBar.Attach(_rig.Make(UnitVisualKeys.Archer), _rig.Engine.Templates);
        _rig.Frames(1);
        Assert.False(bar.IsShown, "a new bar is hidden");

        bar.SetHealth(health, max);

        Assert.True(MathF.Abs(fill - bar.FillImage.FillAmount) < 1e-5f, $"{health} of {max} fills {bar.FillImage.FillAmount}, expected {fill}");
        Assert.Equal(shown, bar.IsShown);
    }

    [Fact]
    public void TheBarStandsOverTheHeadInTheTeamColourAndGoesWithItsUnit()
    {
        var body = _rig.Make(UnitVisualKeys.Footman);
        body.Transform.Position = new Vector3(5f, 0f, -3f);
        var bar = UnitHealthBar.Attach(body, _rig.Engine.Templates);
        // A footman belongs to team 1 from the start, so its bar must carry that team's colour as
        // soon as it is attached.
        Assert.Equal(TeamPalette.HealthBar(1), bar.FillImage.Color);
        bar.SetHealth(40f, 100f);
        // Moved after the bar was attached, so the bar has to catch up with the overhead bone
        // within one frame.
        body.Transform.Position = new Vector3(8f, 0f, 2f);
        _rig.Frames(1);

        var overhead = body.GetBonePosition(UnitBone.Overhead);
        Assert.True(Vector3.Distance(overhead, bar.Transform.Position) < 1e-4f, $"bar at {bar.Transform.Position}, overhead bone at {overhead}");
        Assert.True(bar.Transform.Position.Y > body.GetBonePosition(UnitBone.Head).Y, "the bar floats above the head");

        body.SceneObject.Destroy();
        // Frames must run after `Destroy` before the bar is checked, so that the removal can reach
        // it.
        _rig.Frames(2);
        Assert.True(bar.SceneObject.IsDestroyed, "the bar is destroyed with its unit");
    }

    [Fact]
    public void ABarRefusesAMaximumThatIsNotAboveZero()
    {
        var bar = UnitHealthBar.Attach(_rig.Make(UnitVisualKeys.Guardsman), _rig.Engine.Templates);
        // A valid fill of 0.5, which the refused calls below must leave as it is.
        bar.SetHealth(50f, 100f);
        var errors = new List<string>();
        void OnMessage(LogMessage message)
        {
            if (message.Kind == LogKind.Error)
            {
                errors.Add(message.Text);
            }
        }

        // The log event is static, so the handler is removed in the finally block even when a call
        // throws.
        Log.MessageReceived += OnMessage;
        try
        {
            // A maximum of 0 and a health that is not a number are both refused with one logged
            // error apiece and no exception.
            bar.SetHealth(10f, 0f);
            bar.SetHealth(float.NaN, 100f);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        Assert.Equal(2, errors.Count);
        Assert.Contains("`Unit_guardsman`", errors[0], StringComparison.Ordinal);
        Assert.Equal(0.5f, bar.Fill);
    }

    [Fact]
    public void AFloatingNumberRisesFadesAndReturnsToItsPoolAfterItsTime()
    {
        // The template is also the key under which the pool is found.
        var template = _rig.Engine.Templates.Get(UnitVisualKeys.FloatingNumber);
        var start = new Vector3(1f, 2.5f, 3f);
        var number = FloatingNumber.SpawnDamage(template, 12, start);
        var pool = (Pool<FloatingNumber>)PoolManager.GetPool(template)!;
        Assert.Equal("12", number.Label.Value);
        Assert.Equal(FloatingNumber.DamageColor, number.Label.Color);
        Assert.Contains(number, pool.activeObjects);

        // 36 frames of 0.02 seconds are 0.72 seconds, and the 5 after that make 0.82, so the
        // number's life must end between the two.
        _rig.Frames(36, 0.02);
        Assert.True(number.SceneObject.ActiveSelf, "still showing at 0.72 s");
        Assert.True(number.Transform.Position.Y > start.Y + 1f, $"risen to {number.Transform.Position.Y}");
        Assert.True(number.Label.Color.A < 0.5f, $"fading, alpha {number.Label.Color.A}");

        _rig.Frames(5, 0.02);
        Assert.False(number.SceneObject.ActiveSelf, "gone at 0.82 s");
        Assert.DoesNotContain(number, pool.activeObjects);

        // The pool hands back the same object, so text, colour and position left from the damage
        // number must all be overwritten.
        var again = FloatingNumber.SpawnHeal(template, 7, start);
        Assert.Same(number, again);
        Assert.Equal("+7", again.Label.Value);
        Assert.Equal(FloatingNumber.HealColor, again.Label.Color);
        Assert.True(Vector3.Distance(start, again.Transform.Position) < 1e-5f, "a reused number starts again at its new point");
    }

    [Fact]
    public void ARewardShowsPlusTheAmountAndTheResourceIcon()
    {
        var template = _rig.Engine.Templates.Get(UnitVisualKeys.FloatingNumber);
        var reward = FloatingNumber.SpawnReward(template, 25, "gold", Vector3.Zero);
        Assert.Equal("+25<sprite=\"Resources_Atlas\" name=\"gold\">", reward.Label.Value);
        // This compares references, not characters: the same amount and resource must give the
        // very same string, so the text is reused rather than built again for each reward.
        Assert.Same(reward.Label.Value, FloatingNumber.SpawnReward(template, 25, "gold", Vector3.One).Label.Value);
    }

    /// <summary>
    /// Stage 0 is the intact building and the last one is kept for health of 0 or less: with 4
    /// stages, 60 of 100 gives 1, and 1 of 100 gives 2, not 3. A maximum of 0 counts as destroyed.
    /// A lone stage stays shown at any health, and with no stages at all the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 4, 0)]
    [InlineData(60f, 100f, 4, 1)]
    [InlineData(1f, 100f, 4, 2)]
    [InlineData(0f, 100f, 4, 3)]
    [InlineData(150f, 100f, 4, 0)]
    [InlineData(-5f, 100f, 4, 3)]
    [InlineData(50f, 0f, 3, 2)]
    [InlineData(50f, 100f, 1, 0)]
    [InlineData(50f, 100f, 0, -1)]
    public void BuildingStagesFollowHealthAndNeverLeaveTheBuildingInvisible(float health, float max, int count, int stage)
    {
        Assert.Equal(stage, BuildingStages.StageFor(health, max, count));
    }

    [Fact]
    public void AWatchtowerShowsOneStageAtATimeAndLosesItsArcherWhenDestroyed()
    {
        var tower = _rig.Make(UnitVisualKeys.Watchtower);
        var stages = tower.GetComponent<BuildingStages>()!;
        // The archer is the `Pose` child of the tower, apart from the stage objects, so it has to
        // be switched separately.
        var archer = tower.Transform.Find("Pose")!.SceneObject;
        Assert.Equal(4, stages.Count);
        Assert.Equal(0, stages.Current);

        for (var stage = 0; stage < stages.Count; stage++)
        {
            stages.SetStage(stage);
            // Looks at all stages after each change, since a stage left on would be drawn over the
            // current one.
            for (var i = 0; i < stages.Count; i++)
            {
                Assert.True(stages.GetStage(i).ActiveSelf == (i == stage), $"showing stage {stage}: stage {i} active is {stages.GetStage(i).ActiveSelf}");
            }

            Assert.True(archer.ActiveSelf == (stage < stages.Count - 1), $"the archer is on the tower at stage {stage}: {archer.ActiveSelf}");
        }

        // An index beyond the end is held to the last stage, here 3.
        stages.SetStage(9);
        Assert.Equal(stages.Count - 1, stages.Current);
    }
}
