/*
 * Tests the interface elements tied to the game world: health bars over units and bases, pointers
 * to targets, and rising texts. Each test builds what it needs in a UnitWorld, changes health or
 * targets, and then ticks the engine by hand through Frames or Seconds. Expected values follow
 * from the fixed frame length and from the health of the units used, 100 for a grunt and 300 for a
 * tower. Several tests also check that an element goes back to its pool, which shows as an
 * inactive scene object.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Tests.Units;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.UI.World;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The unit health bars, the bases' bars, the edge pointers and the world texts, headless on hand-set frames.</summary>
public sealed class WorldInterfaceTests : IDisposable
{
    /// <summary>
    /// Length of a tick in seconds, so 50 ticks make one second. The expected fill of the base bar
    /// is worked out from it.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly UnitWorld _world = new();

    /// <summary>
    /// Registered in the constructor, so the templates are there before a test spawns a unit or a
    /// text.
    /// </summary>
    public WorldInterfaceTests() => WorldUITemplates.Register(_world.Engine.Templates);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AUnitGetsAnInvisibleBarThatShowsOnItsFirstHitAndFadesThreeSecondsAfter()
    {
        var unit = _world.Spawn("grunt");
        var bar = unit.HealthBar;
        Assert.NotNull(bar);
        Frames(5);
        Assert.Equal(0f, bar.Alpha);
        Assert.False(bar.IsShown, "a bar of a unit at full health is invisible");

        // 40 of 100 health leaves a main fill of 0.6 at once, while the trailing fill still stands
        // at 1 because it waits before it follows.
        unit.ModifyHealth(-40);
        Frames(1);
        Assert.Equal(1f, bar.Alpha);
        Assert.Equal(0.6f, bar.Fill, 4);
        Assert.Equal(1f, bar.FeedbackFill, 4);

        Seconds(0.7f);
        Assert.Equal(0.6f, bar.FeedbackFill, 3);
        // With the frame and the 0.7 s above this is 2.92 s after the hit, just short of the three
        // seconds, so the bar is still fully visible. Two more seconds cover the fade.
        Seconds(2.2f);
        Assert.Equal(1f, bar.Alpha);
        Seconds(2f);
        Assert.True(bar.Alpha < 0.01f, $"alpha {bar.Alpha} two seconds after the fade began");
    }

    [Fact]
    public void ASecondHitStopsTheFirstTrailAndStartsItsOwnWithoutDelay()
    {
        var unit = _world.Spawn("grunt");
        var bar = unit.HealthBar!;
        unit.ModifyHealth(-20);
        Frames(2);
        unit.ModifyHealth(-20);
        // Read after the second hit, so a drop within the next three frames (0.06 s) can only come
        // from a trail that started without the usual wait.
        var before = bar.FeedbackFill;
        Frames(3);

        Assert.True(bar.FeedbackFill < before, $"the trailing fill waits ({before} → {bar.FeedbackFill}) though a trail was running");
        Assert.Equal(0.6f, bar.Fill, 4);
    }

    [Fact]
    public void AHealGrowsTheMainFillIntoTheTrailingOne()
    {
        var unit = _world.Spawn("grunt");
        var bar = unit.HealthBar!;
        unit.ModifyHealth(-50);
        // Lets the trail settle at 0.5, so that what follows is due to the heal alone.
        Seconds(1f);
        unit.ModifyHealth(50);

        // A heal swaps the roles of the two fills: the trailing one jumps to 1 and the main one
        // starts from 0.5 and grows into it.
        Assert.True(bar.FollowsWithMainFill, "a heal does not grow through the main fill");
        Assert.Equal(1f, bar.FeedbackFill, 4);
        Assert.Equal(0.5f, bar.Fill, 4);
        Seconds(0.7f);
        Assert.Equal(1f, bar.Fill, 3);
    }

    [Fact]
    public void ABarGoesBackToItsPoolWhenItsUnitDiesOrIsDestroyed()
    {
        var dying = _world.Spawn("grunt");
        var destroyed = _world.Spawn("archer");
        var first = dying.HealthBar!;
        var second = destroyed.HealthBar!;
        Assert.NotSame(first, second);

        // Far more damage than the grunt has health, to be sure it dies; the archer goes the other
        // way and is destroyed without dying first.
        dying.ModifyHealth(-1000);
        destroyed.SceneObject.Destroy();
        Frames(2);

        Assert.Null(first.Unit);
        Assert.Null(second.Unit);
        Assert.False(first.SceneObject.ActiveSelf, "the bar of a dead unit is still shown");
        Assert.False(second.SceneObject.ActiveSelf, "the bar of a destroyed unit is still shown");
        var next = _world.Spawn("grunt");
        // Either bar will do, as the order in which the pool hands them out is not part of the
        // rule.
        Assert.True(ReferenceEquals(next.HealthBar, first) || ReferenceEquals(next.HealthBar, second), "the pool did not hand a returned bar out again");
    }

    [Theory]
    [InlineData(0f, 50f, 1f)]
    [InlineData(100f, 150f, 1f)]
    [InlineData(100f, 25f, 0.25f)]
    public void ABarsFillStaysBetweenZeroAndOneWhateverTheMaximum(float max, float health, float fill)
    {
        var unit = _world.Spawn("grunt");
        var bar = unit.HealthBar!;
        unit.SetStatValue(EffectType.MaxHealth, max);
        // Passes the health straight to the bar. 150 of 100 is held at 1, 25 of 100 gives 0.25,
        // and 50 of 0, which would divide to infinity, counts as full.
        bar.UpdateHealthBar(health);
        Seconds(1f);

        Assert.True(float.IsFinite(bar.Fill) && bar.Fill <= 1f && bar.FeedbackFill <= 1f, $"fill {bar.Fill}, trailing {bar.FeedbackFill}");
        Assert.Equal(fill, bar.Fill, 4);
    }

    [Fact]
    public void ABaseBarClosesOnItsUnitsHealthAtItsFillSpeed()
    {
        var tower = _world.Spawn("tower", 1);
        var bar = new SceneObject("Bar").AddComponent<UIStatusBar>();
        bar.fillSpeed = 5f;
        bar.Init(tower);
        Assert.Equal(1f, bar.Fill);

        tower.ModifyHealth(-150);
        Frames(1);
        Assert.Equal(0.5f, bar.TargetFill, 4);
        // The first frame closes the gap of 0.5 by fillSpeed times the frame time: 0.5 × 5 × 0.02
        // = 0.05, so the fill is 0.95.
        Assert.Equal(1f - (0.5f * 5f * Frame), bar.Fill, 4);
        Seconds(3f);
        Assert.Equal(0.5f, bar.Fill, 3);

        tower.SetStatValue(EffectType.MaxHealth, 0f);
        bar.UpdateHealthBar(10f);
        // A maximum of 0 gives a full target here too. No frame is needed, because the target is
        // set in the call and only the fill lags behind.
        Assert.Equal(1f, bar.TargetFill);
    }

    [Fact]
    public void ShowingAPointedTargetAgainKeepsItsPointerAndHidingRemovesIt()
    {
        var pointers = MakePointers(out _);
        var target = new TransformPointable(new SceneObject("Target").Transform, Vector3.Zero);
        pointers.TogglePointer(target, true);
        var pointer = pointers.PointerOf(target);
        Assert.NotNull(pointer);

        // Asking again for a target that already has a pointer must neither make a second one nor
        // swap it.
        pointers.TogglePointer(target, true);
        Assert.Same(pointer, pointers.PointerOf(target));
        Assert.True(pointer.SceneObject.ActiveSelf);

        pointers.TogglePointer(target, false);
        Assert.Null(pointers.PointerOf(target));
        Assert.False(pointer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APointerWhoseTargetIsDestroyedIsTakenBack()
    {
        var pointers = MakePointers(out _);
        var owner = new SceneObject("Target");
        var target = new TransformPointable(owner.Transform, Vector3.Zero);
        pointers.TogglePointer(target, true);
        var pointer = pointers.PointerOf(target)!;

        owner.Destroy();
        // The test does not toggle the pointer off; the manager has to notice the destroyed target
        // by itself during these frames.
        Frames(2);

        Assert.Empty(pointers.Targets);
        Assert.False(pointer.SceneObject.ActiveSelf);
        Assert.Null(pointer.Target);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.1f, true)]
    public void APointerFadesOutWithinThreeUnitsOfItsTarget(float distance, bool shown)
    {
        var pointers = MakePointers(out var reference);
        // Turned off so that distance alone decides whether the pointer shows, and not whether the
        // target is in view of the camera.
        pointers.hideWhenOnScreen = false;
        var target = new TransformPointable(new SceneObject("Target").Transform, Vector3.Zero);
        // The target sits at the origin, so x is the whole distance: 2.9 is within the three units
        // and 3.1 is outside.
        reference.Reference = new Vector3(distance, 0f, 0f);
        pointers.TogglePointer(target, true);
        Seconds(2f);

        Assert.Equal(shown ? 1f : 0f, pointers.PointerOf(target)!.Alpha, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.2f, 0.2176376f, 0.2176376f, 0.2176376f)]
    public void AWorldTextsColourIsWhiteForNothingAndOtherwiseRaisedToTwoPointTwo(float r, float g, float b, float a, float er, float eg, float eb)
    {
        // 0.5 to the power 2.2 is about 0.2176. The alpha of 0.2 is not kept: the result is opaque
        // in both cases.
        var color = WorldText.TextColor(new Color(r, g, b, a));
        Assert.Equal(er, color.R, 4);
        Assert.Equal(eg, color.G, 4);
        Assert.Equal(eb, color.B, 4);
        Assert.Equal(1f, color.A);
    }

    [Theory]
    [InlineData("+5 {0}", "coin", "+5 <sprite=\"Resources_Atlas\" name=\"coin\">")]
    [InlineData("{1} and {x} and }{", "coin", "{1} and {x} and }{")]
    [InlineData("DEFEND!", null, "DEFEND!")]
    public void AWorldTextReplacesOnlyTheIconPlaceAndShowsOtherBracesAsTheyAre(string text, string? icon, string expected)
    {
        // The second text would make string.Format throw, so it shows that only {0} is treated as
        // a place to fill and other braces are plain text.
        var shown = WorldText.Spawn(text, new Vector3(1f, 2f, 3f), new Color(0f, 0f, 0f, 0f), 5f, icon);

        Assert.NotNull(shown);
        Assert.Equal(expected, shown.Value);
    }

    [Fact]
    public void AWorldTextRisesTwoUnitsAndGoesBackToItsPoolAfterASecond()
    {
        var text = WorldText.Spawn("ATTACK!", new Vector3(0f, 1f, 0f), Color.White)!;
        // Half of the one-second life gives half of the two-unit rise: from y = 1 to 2.
        Seconds(0.5f);
        Assert.Equal(2f, text.Transform.Position.Y, 1);
        Seconds(0.6f);
        Assert.False(text.SceneObject.ActiveSelf, "the text is still shown after its second");
    }

    [Fact]
    public void AFloatingTextRisesInItsParentFadesAndGoesBackToItsPool()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Bonebrew.Engine.UI.Canvas>();
        var text = UIFloatingText.Spawn("NOT ENOUGH GOLD", canvas.Transform, new Vector2(0f, 50f), 30f, new Color(0f, 0f, 0f, 0f))!;
        Assert.Same(canvas.Transform, text.Transform.Parent);
        Assert.Equal(Color.White, text.text!.Color);

        Seconds(0.5f);
        var rect = Bonebrew.Engine.UI.RectTransform.GetOrAdd(text.SceneObject);
        // Rising lowers y here: half a second takes the text 100 up, from 50 to -50.
        Assert.Equal(50f - 100f, rect.AnchoredPosition.Y, 0);
        // Brings the age to about 0.85 s, inside the fade that fills the last 0.3 s; the 0.2 s
        // after it pass the full second.
        Seconds(0.35f);
        Assert.True(text.text.Color.A < 1f, "the text does not fade in its last 0.3 s");
        Seconds(0.2f);
        Assert.False(text.SceneObject.ActiveSelf, "the text is still shown after its second");
    }

    /// <summary>
    /// Builds a main camera and a canvas with a pointer manager on it. The out value is the same
    /// object as the result, typed so that a test can move the reference point.
    /// </summary>
    private UIPointerManagerBase MakePointers(out TestPointers reference)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var canvas = new SceneObject("Canvas").AddComponent<Bonebrew.Engine.UI.Canvas>();
        var holder = Bonebrew.Engine.UI.RectTransform.GetOrAdd(new SceneObject("Pointers")).Stretch();
        holder.Transform.SetParent(canvas.Transform, false);
        reference = holder.SceneObject.AddComponent<TestPointers>();
        // One tick lets the new components start before a test toggles a pointer.
        Frames(1);
        return reference;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _world.Engine.Tick(Frame);
        }
    }

    /// <summary>
    /// Rounds to whole frames, as a quotient such as 0.7 / 0.02 may come out just below 35 and
    /// would lose a frame if cut off. A time between two frames can be off by up to half a frame,
    /// 0.01 s.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    private sealed class TestPointers : UIPointerManagerBase
    {
        /// <summary>
        /// Stands at the origin until a test sets it; the manager measures the distance to its
        /// targets from here.
        /// </summary>
        public Vector3 Reference { get; set; }

        public override Vector3 GetReferencePosition() => Reference;
    }
}
