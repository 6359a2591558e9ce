/*
 * Drives the animation components and helpers with chosen frame lengths, so each expected value
 * can be worked out from frames times seconds. `Run` ticks the engine a number of times, and
 * `Make` creates an object with one component that is set up before it becomes active. Scene
 * objects are never handed to the engine, yet its ticks move them, so the engine built in the
 * constructor must exist before any of them. A few helpers, such as the timer and the haptics, are
 * called directly and need no ticks.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Platform;
using Bonebrew.Game.UI.Anim;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The interface's animation components and the presentation helpers, on hand-set frames.</summary>
public sealed class AnimationComponentTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine;

    /// <summary>
    /// The standard systems are added before a test creates its objects, so the first tick already
    /// runs with them.
    /// </summary>
    public AnimationComponentTests()
    {
        _engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(_engine);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ACountedLoopEndsOnceAndALongFrameCarriesItsOvershoot()
    {
        var scale = Make<FromToScale>(a =>
        {
            a.duration = 1f;
            a.loops = 2;
            a.loopType = FromToLoopType.Restart;
            a.from = Vector3.Zero;
            a.to = Vector3.One;
        });
        var all = 0;
        scale.onAllLoopsCompleted += () => all++;

        // Six frames of 0.3 s make 1.8 s: one loop is over and 0.8 s of the second has run. Had
        // the frame that ended the loop dropped its overshoot of 0.2 s, this would read 0.6.
        Run(0.3f, 6);
        Assert.Equal(1, scale.loopsPassed);
        Assert.Equal(0.8f, scale.timeElapsed, 4);
        Run(0.3f, 10);

        // By now 4.8 s have passed for an animation of 2 s, so the callback had many frames in
        // which to fire again, and the scale must rest at its end value.
        Assert.Equal(1, all);
        Assert.Equal(2, scale.loopsPassed);
        Assert.Equal(1f, scale.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AnEndlessYoyoSwingsBackAndForthWithoutDrift()
    {
        var move = Make<FromToMove>(a =>
        {
            a.duration = 1f;
            a.loops = -1;
            a.from = Vector3.Zero;
            a.to = new Vector3(10f, 0f, 0f);
        });

        // That is 1.5 s, halfway through the second loop, and so X is 5 out of 10.
        Run(0.25f, 6);
        Assert.Equal(1, move.loopsPassed);
        Assert.Equal(5f, move.Transform.LocalPosition.X, 3);
        // Thirty frames of 0.3 s, each loop ending inside a frame: 10.5 s in all make exactly 10 loops.
        Run(0.3f, 30);
        Assert.Equal(10, move.loopsPassed);
        Assert.Equal(0.5f, move.timeElapsed, 3);
    }

    [Fact]
    public void AScaleOnACurveIgnoresFromAndTo()
    {
        var scale = Make<FromToScale>(a =>
        {
            a.useCurve = true;
            a.from = new Vector3(5f);
            a.to = new Vector3(9f);
        });

        // The expected value comes from the curve itself, so its shape may change freely. A result
        // between 5 and 9 would mean that the end points still count.
        Assert.Equal(new Vector3(scale.curve.Evaluate(0.5f)), scale.Evaluate(0.5f));
    }

    [Fact]
    public void AButtonDisabledWhileHeldGrowsBackAndResumesItsAnimator()
    {
        var root = new SceneObject("Button");
        RectTransform.GetOrAdd(root);
        root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var animator = root.AddComponent<Animator>();
        var feedback = root.AddComponent<UIButtonScaleAnim>();
        feedback.scaleTime = 0.1f;
        // One frame lets the new components start before the button is pressed.
        Run(0.02f, 1);

        button.OnPointerDown(new PointerEventData());
        // Four frames make 0.2 s, twice the scale time, so the shrink has ended at 0.9. The
        // animator is held at speed 0 for as long as the button is down.
        Run(0.05f, 4);
        Assert.Equal(0.9f, feedback.Target.Scale.X, 3);
        Assert.Equal(0f, animator.Speed);

        // The order matters: the button is disabled first, so the release arrives when it no
        // longer reacts. The feedback must still undo the press, or the button would stay small
        // with its animator frozen.
        button.Interactable = false;
        button.OnPointerUp(new PointerEventData());
        Run(0.05f, 4);

        Assert.False(feedback.IsDown);
        Assert.Equal(1f, feedback.Target.Scale.X, 3);
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void PressingANonInteractableButtonGivesNoFeedback()
    {
        var root = new SceneObject("Button");
        RectTransform.GetOrAdd(root);
        var button = root.AddComponent<Button>();
        button.Interactable = false;
        var feedback = root.AddComponent<UIButtonScaleAnim>();
        Run(0.02f, 1);

        // Calls the feedback directly and not through the button, so it is the feedback's own look
        // at `Interactable` that is tested.
        feedback.OnPointerDown();
        Run(0.1f, 5);

        Assert.False(feedback.IsDown);
        Assert.Equal(1f, feedback.Target.Scale.X);
    }

    [Fact]
    public void AYoyoButtonThatIsInactiveDoesNotPlay()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        RectTransform.GetOrAdd(child);
        var yoyo = child.AddComponent<YoYoUIButton>();
        // Only the parent is switched off. The child's own flag stays on, so `Play` has to
        // consider the whole chain of parents.
        parent.SetActive(false);
        Run(0.02f, 1);

        yoyo.Play();
        Assert.False(yoyo.IsPlaying);
    }

    [Fact]
    public void ARandomClipWithNoClipsPlaysNothing()
    {
        var player = new SceneObject("Player").AddComponent<PlayRandomAnimFromList>();
        Run(0.02f, 1);

        // With nothing to choose from, the method returns false and does not throw.
        Assert.False(player.PlayRandomClip());
        Assert.Null(player.LastPlayed);
    }

    [Fact]
    public void ABillboardLetsGoOfAReplacedCameraAndTurnsWithTheNewOne()
    {
        var first = new SceneObject("First").AddComponent<Camera>();
        first.IsMain = true;
        var board = new SceneObject("Board").AddComponent<Billboard>();
        board.ignoreOriginalRotation = true;
        Run(0.02f, 1);
        Assert.Same(first, board.Camera);

        // The first camera is destroyed before the second exists, so the board cannot keep the old
        // reference and has to look again within the two frames given below.
        first.SceneObject.Destroy();
        var second = new SceneObject("Second").AddComponent<Camera>();
        second.IsMain = true;
        second.Transform.Rotation = MathX.Euler(30f, 45f, 0f);
        Run(0.02f, 2);

        Assert.Same(second, board.Camera);
        // A quaternion dot product near 1 means that the rotations are almost equal. With
        // `ignoreOriginalRotation` set, the board takes the camera's rotation without adding its
        // own.
        Assert.True(Quaternion.Dot(second.Transform.Rotation, board.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void TheIntervalTimerCallsOnTheThirdFrameOfFourTenthsAndKeepsTheRest()
    {
        var timer = new Utils.Timer(1f);
        var calls = 0;
        timer.call += () => calls++;

        Assert.False(timer.Run(0.4f));
        Assert.False(timer.Run(0.4f));
        Assert.True(timer.Run(0.4f));
        Assert.Equal(1, calls);
        // Three frames add up to 1.2 s; the call uses 1 s and 0.2 s stays for the next round, so
        // uneven frames do not make the interval drift.
        Assert.Equal(0.2f, timer.time, 4);
    }

    [Fact]
    public void TheScalePopOffLeavesTheObjectInactiveAndOnAgainGrowsItBack()
    {
        var node = new SceneObject("Node");
        TweenExtensions.ToggleWithScaleAnim(node.Transform, false, true, Vector3.One);
        Run(0.05f, 6);
        Assert.False(node.ActiveSelf);

        // Switches off an object that is already off and lets only 0.1 s pass before switching it
        // on. The later call must win, or an unfinished switch-off could hide the object again.
        TweenExtensions.ToggleWithScaleAnim(node.Transform, false, true, Vector3.One);
        Run(0.05f, 2);
        TweenExtensions.ToggleWithScaleAnim(node.Transform, true, true, Vector3.One);
        Run(0.05f, 8);
        Assert.True(node.ActiveSelf);
        Assert.Equal(1f, node.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void HapticsSwitchedOffEmitNothing()
    {
        var output = new CountingHaptics();
        HapticFeedback.Output = output;
        try
        {
            SaveController.Settings.hapticsOn = false;
            // The setting takes effect through this refresh, so each change is followed by one
            // before `Emit`.
            HapticFeedback.RefreshHapticSettings();
            HapticFeedback.Emit(1);
            Assert.Equal(0, output.Pulses);

            SaveController.Settings.hapticsOn = true;
            HapticFeedback.RefreshHapticSettings();
            HapticFeedback.Emit(1);
            Assert.Equal(1, output.Pulses);
        }
        finally
        {
            // The output is static; left in place, this counter would receive the pulses of later
            // tests.
            HapticFeedback.Output = null;
        }
    }

    [Fact]
    public void TheIntegerRandomiserSetsEachOfOneToFour()
    {
        var animator = new SceneObject("Animated").AddComponent<Animator>();
        var hook = new AnimIntegerRandomiser { random = new RandomGenerator(3) };
        var seen = new HashSet<int>();
        // With four values, 200 draws all but surely show each one, and the fixed seed makes the
        // outcome the same on each run.
        for (var i = 0; i < 200; i++)
        {
            hook.OnStateEnter(animator);
            seen.Add(animator.GetInteger("Random"));
        }

        Assert.Equal([1, 2, 3, 4], seen.Order());
    }

    [Fact]
    public void AFadeInOutShowsAfterItsDelayKeepsAndFadesOutThenLoops()
    {
        var root = new SceneObject("Fade");
        root.SetActive(false);
        var image = root.AddComponent<Image>();
        var fade = root.AddComponent<FadeInOut>();
        fade.delayIn = 0.2f;
        fade.inDuration = 0.2f;
        // This time runs from the end of the delay and includes the fade-in. One round is thus 0.2
        // s of delay, 0.6 s visible and 0.2 s fading out, 1.0 s in all and not 1.2.
        fade.keepVisibleFor = 0.6f;
        fade.outDuration = 0.2f;
        fade.loop = true;
        root.SetActive(true);

        // Checked at these moments: 0.1 s is inside the delay, 0.4 s ends the fade-in, 0.9 s is
        // halfway through the fade-out, 1.0 s ends the round, and 1.4 s is the end of the fade-in
        // in the second round.
        Run(0.1f, 1);
        Assert.Equal(0f, image.Color.A);
        Run(0.1f, 3);
        Assert.Equal(1f, image.Color.A, 3);
        Run(0.1f, 5);
        Assert.Equal(0.5f, image.Color.A, 3);
        Run(0.1f, 1);
        Assert.Equal(0f, image.Color.A, 3);
        Run(0.1f, 4);
        Assert.Equal(1f, image.Color.A, 3);
    }

    [Fact]
    public void AFadeWithoutItsTargetRemovesItselfAndACanvasGroupFadeYoyos()
    {
        // The object has no `Image`, so the fade finds nothing to act on and destroys itself
        // within the first frame.
        var bare = Make<FromToFade>(f => f.rendererType = FromToFade.RendererType.Image);
        Run(0.02f, 1);
        Assert.True(bare.IsDestroyed);

        var root = new SceneObject("Group");
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var fade = root.AddComponent<FromToFade>();
        fade.duration = 1f;
        fade.loops = -1;
        root.SetActive(true);
        // Alpha is 0.5 at 0.5 s on the way up and again at 1.5 s on the way back. The number alone
        // cannot tell the two apart, so `reverse` is checked as well.
        Run(0.25f, 2);
        Assert.Equal(0.5f, group.Alpha, 3);
        Run(0.25f, 4);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.True(fade.reverse, "a yoyo fade does not come back");
    }

    [Fact]
    public void TheScaleLimiterHoldsOnlyTheLimitedAxes()
    {
        var limiter = Make<MaxScaleLimit>(m =>
        {
            m.limitX = true;
            m.maxX = 2f;
        });
        // Set after activation, so it is the running limiter that cuts X from 5 to 2 in a single
        // frame, leaving Y and Z alone.
        limiter.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        Run(0.02f, 1);

        Assert.Equal(new Vector3(2f, 5f, 5f), limiter.Transform.LocalScale);
    }

    [Fact]
    public void AConstantRotationTurnsByItsRatePerSecond()
    {
        var spinner = Make<ConstantRotation>(c => c.rotation = new Vector3(0f, 90f, 0f));
        // Ten frames of 0.1 s make one second, hence 90 degrees about Y. Forward then lies along
        // the X axis, and either direction is accepted.
        Run(0.1f, 10);

        var forward = MathX.Rotate(spinner.Transform.Rotation, Vector3.UnitZ);
        Assert.True(Vector3.Distance(forward, Vector3.UnitX) < 1e-3f || Vector3.Distance(forward, -Vector3.UnitX) < 1e-3f, $"forward {forward} after a quarter turn");
    }

    [Fact]
    public void ABlobShadowFollowsTheGroundAndKeepsItsPlaceOverAHole()
    {
        var ground = new SceneObject("Ground").AddComponent<Bonebrew.Engine.Physics.BoxCollider>();
        // The box is 1 high and centred at Y -0.5, so its top lies at Y 0 and the shadow belongs
        // at its offset of 0.05. The ground reaches 5 from the centre in X and Z.
        ground.Size = new Vector3(10f, 1f, 10f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var caster = Make<BlobShadowCaster>(b =>
        {
            b.stickToGround = true;
            b.offsetFromGround = 0.05f;
        });
        caster.Transform.Position = new Vector3(1f, 2f, 1f);
        Run(0.02f, 3);
        Assert.Equal(0.05f, caster.Shadow!.Transform.Position.Y, 3);
        Assert.Equal("Blob_Shadow", caster.Shadow.Name);

        var before = caster.Shadow.Transform.Position;
        // At 40 there is no ground below. The shadow keeps its last height but still follows its
        // character sideways.
        caster.Transform.Position = new Vector3(40f, 2f, 40f);
        Run(0.02f, 3);
        Assert.Equal(before.Y, caster.Shadow.Transform.Position.Y, 3);
        Assert.True(caster.Shadow.Transform.Position.X > 30f, "the shadow stays under its character over the hole");

        // The scale is read without a tick in between, so the override must take effect at once.
        caster.OverrideScale(1.5f);
        Assert.Equal(new Vector3(1.5f), caster.Shadow.Transform.LocalScale);
    }

    /// <summary>
    /// Keeps the object inactive while the component is added and configured, so that whatever runs
    /// on activation sees the test's values and not the defaults.
    /// </summary>
    private T Make<T>(Action<T> configure)
        where T : Component, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.SetActive(false);
        var component = root.AddComponent<T>();
        configure(component);
        root.SetActive(true);
        return component;
    }

    /// <summary>
    /// Ticks `count` separate frames. One long frame of the same total would test something else,
    /// as several components decide what to do once per frame.
    /// </summary>
    private void Run(float frame, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _engine.Tick(frame);
        }
    }

    /// <summary>
    /// Counts pulses whatever their strength, since the test asks only whether one was sent.
    /// </summary>
    private sealed class CountingHaptics : IHapticOutput
    {
        public int Pulses { get; private set; }

        public void Pulse(int strength) => Pulses++;
    }
}
