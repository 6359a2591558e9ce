/*
 * Checks three small parts of the hero on a bare engine, with no level loaded. The constructor
 * adds the standard systems to the engine, and each test then builds the part it needs and drives
 * it by direct calls instead of ticking. The countdown tests write their duration to the static
 * VantorManager.remoteConfig before they build a popup, and Dispose calls ResetForNewRun before it
 * disposes the engine.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Character;
using Bonebrew.Game.UI;
using VantorSpace;

namespace Bonebrew.Game.Tests.Character;

/// <summary>The hero's small parts on their own: the target ring, the body's tint and the countdown.</summary>
public sealed class HeroPartsTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    public HeroPartsTests() => StandardSystems.AddTo(_engine);

    public void Dispose()
    {
        VantorManager.ResetForNewRun();
        _engine.Dispose();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-4, 3)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    public void TheRingHasAtLeastThreePointsOnItsRadius(int segments, int expected)
    {
        var ring = TargetCircle.Create(null);
        // The count is set after Create and read after SetRadius, which must lift 0 and -4 to 3
        // and leave 4 and 10 alone.
        ring.segments = segments;
        ring.SetRadius(2f);
        Assert.Equal(expected, ring.lineRenderer!.PositionCount);
        foreach (var point in ring.Points)
        {
            Assert.Equal(2f, point.Length(), 4);
            Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Z));
        }

        Assert.Equal(new Vector3(0, 0, 2f), ring.Points[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-1)]
    public void ATeamWithoutABodyColourKeepsTheBodysOwnLook(int team)
    {
        var root = new SceneObject("Body");
        var part = root.AddComponent<MeshRenderer>();
        var body = root.AddComponent<CharacterBody>();
        body.AddTinted(part);
        // One colour makes 0 the only valid index: 1 and 5 lie past the end and -1 before the
        // start. Team 0 then proves that the part can be tinted at all.
        body.teamColors = [new Color(0, 1, 0)];
        body.SetTeamColor(team);
        Assert.False(part.HasOverrides);
        body.SetTeamColor(0);
        Assert.True(part.HasOverrides);
    }

    [Theory]
    [InlineData(5, new[] { "5", "4", "3", "2", "1" })]
    [InlineData(1, new[] { "1" })]
    public void TheCountdownShowsEachSecondAndRevivesExactlyAtItsTarget(int timer, string[] shown)
    {
        VantorManager.remoteConfig.revive_timer = timer;
        var popup = MakePopup(out var revived);
        var seen = new List<string> { popup.SecondsShown };
        // Steps that add up to the target exactly must revive at the target, not one step later.
        for (var i = 0; i < timer * 4; i++)
        {
            // Checked before each quarter second, so a timer of 5 must not have revived at 4.75 s.
            // The twentieth step reaches 5 s exactly, because 0.25 adds up without rounding error.
            Assert.Equal(0, revived());
            popup.Advance(0.25f);
            if (seen[^1] != popup.SecondsShown && popup.Revives == 0)
            {
                seen.Add(popup.SecondsShown);
            }
        }

        Assert.Equal(1, revived());
        Assert.Equal(shown, seen);
        Assert.Equal(1f, popup.secondsFill!.FillAmount);
        // Time past the target must not revive a second time.
        popup.Advance(1f);
        Assert.Equal(1, revived());
    }

    [Theory]
    [InlineData(0)]
    public void ACountdownOfNoTimeRevivesOnTheFirstFrameWithAFullRing(int timer)
    {
        VantorManager.remoteConfig.revive_timer = timer;
        var popup = MakePopup(out var revived);
        popup.Advance(0.02f);
        Assert.Equal(1, revived());
        // The fill must be 1 even though a target of 0 leaves no duration to take a share of.
        Assert.Equal(1f, popup.secondsFill!.FillAmount);
    }

    private static UIDeathPopup MakePopup(out Func<int> revived)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Bonebrew.Engine.UI.Canvas>();
        var popup = HeroInterface.BuildDeathPopup(canvas.Transform, null);
        // A local, because a lambda cannot capture an out parameter. Both lambdas share it, so
        // revived reads the live count.
        var count = 0;
        popup.onRevive = () => count++;
        popup.Show(false);
        revived = () => count;
        return popup;
    }
}
