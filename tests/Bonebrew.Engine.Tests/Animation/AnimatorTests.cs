/*
 * Exercises the Animator's parameters, actions, transitions, events and hooks by ticking a real
 * engine by hand. Every test gets its own engine and one object carrying an Animator, since xUnit
 * builds a new instance of the class per test. Time moves only through Tick and Step, so the
 * number of steps times the step length gives the exact moment at which each result is checked.
 */
using Bonebrew.Engine.Animation;

namespace Bonebrew.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly Animator _animator;

    /// <summary>
    /// Field initializers run before this body, so the engine already exists when the object is
    /// created. The object is never handed to the engine, yet the engine's ticks drive it.
    /// </summary>
    public AnimatorTests() => _animator = new SceneObject("body").AddComponent<Animator>();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EachParameterKindHasItsOwnNames()
    {
        _animator.SetTrigger("Move");
        _animator.SetBool("Move", false);
        _animator.SetFloat("Walk_Run", 0.75f);
        // Set by hash here and read by name below, while the float goes the other way, so both
        // forms must reach the same parameter.
        _animator.SetInteger(Animator.StringToHash("Attack_Id"), 3);

        Assert.True(_animator.GetTrigger("Move"), "the trigger `Move` stays set beside the bool of the same name");
        Assert.False(_animator.GetBool("Move"));
        Assert.Equal(0.75f, _animator.GetFloat(Animator.StringToHash("Walk_Run")));
        Assert.Equal(3, _animator.GetInteger("Attack_Id"));
        Assert.Equal(0f, _animator.GetFloat("Never_Set"));

        _animator.ResetTrigger("Move");
        Assert.False(_animator.GetTrigger("Move"));
    }

    [Fact]
    public void ANaNFloatIsRejectedWithTheParameterNamed()
    {
        _animator.SetFloat("Stun_State", 1f);
        var errors = new List<string>();
        void Listen(LogMessage m) => errors.Add(m.Text);
        // The log event is static and outlives the test, so the listener is removed in a finally
        // block; left in place it would keep collecting messages from other tests.
        Log.MessageReceived += Listen;
        try
        {
            _animator.SetFloat("Stun_State", float.NaN);
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Equal(1f, _animator.GetFloat("Stun_State"));
        Assert.Single(errors);
        Assert.Contains("`Stun_State`", errors[0]);
    }

    [Fact]
    public void ATriggerTransitionUsesTheTriggerAndRunsTheEnterHooks()
    {
        _animator.AddAction("Idle", 1f, loop: true);
        _animator.AddAction("Attack", 0.5f, next: "Idle");
        _animator.AddTriggerTransition("Hit", "Attack");
        var entered = new List<string>();
        // Hooks are added before Play because entering the first action counts too: it supplies
        // the first Idle in the expected list.
        _animator.AddStateEnterHook("Attack", () => entered.Add("Attack"));
        _animator.AddStateEnterHook("Idle", () => entered.Add("Idle"));
        _animator.Play("Idle");

        _animator.SetTrigger("Hit");
        _engine.Tick(0.1);
        Assert.Equal("Attack", _animator.CurrentAction);
        Assert.False(_animator.GetTrigger("Hit"), "the transition used the trigger up");

        // Five steps of 0.1 s cover Attack's 0.5 s, after which its next action, Idle, takes over
        // without a trigger.
        _engine.Step(5, 0.1);
        Assert.Equal("Idle", _animator.CurrentAction);
        Assert.Equal(["Idle", "Attack", "Idle"], entered);
    }

    [Fact]
    public void EventsFireOncePerPassIncludingTheStartAndTheEnd()
    {
        _animator.AddAction("Swing", 1f);
        _animator.AddEvent("Swing", 0f, "Start");
        _animator.AddEvent("Swing", 0.45f, "Strike", 2);
        _animator.AddEvent("Swing", 1f, "End");
        var raised = new List<string>();
        _animator.EventRaised += e => raised.Add($"{e.Name}@{e.Time}#{e.IntParameter}");
        _animator.Play("Swing");

        // The 1.5 s run goes well past the 1 s action, so an event that repeated after the end
        // would show up. Strike at 0.45 s falls between two ticks and must still be raised.
        _engine.Step(15, 0.1);

        Assert.Equal(["Start@0#0", "Strike@0.45#2", "End@1#0"], raised);
        Assert.Equal(1f, _animator.NormalizedTime);
    }

    [Fact]
    public void ALoopingActionRaisesItsEventsEveryCycleAndWraps()
    {
        _animator.AddAction("Walk", 0.5f, loop: true);
        // The event time is in seconds. Read as a fraction of the 0.5 s loop, 0.25 would fall at
        // 0.125, 0.625 and 1.125 s and give three steps, not two.
        _animator.AddEvent("Walk", 0.25f, "Step");
        var steps = 0;
        _animator.EventRaised += _ => steps++;
        _animator.Play("Walk");

        _engine.Step(12, 0.1);

        // Steps at 0.25 s and 0.75 s; the third (1.25 s) is still ahead.
        Assert.Equal(2, steps);
        // After two full loops 0.2 s remain, and 0.2 / 0.5 = 0.4. The small margin absorbs
        // rounding from adding up twelve steps.
        Assert.True(MathF.Abs(_animator.NormalizedTime - 0.4f) < 1E-4f, $"1.2 s into a 0.5 s loop the normalized time is {_animator.NormalizedTime}, expected 0.4");
    }

    [Fact]
    public void PlayingAnUnknownActionIsLoggedOnceAndChangesNothing()
    {
        _animator.AddAction("Idle", 1f, loop: true);
        _animator.Play("Idle");
        var warnings = 0;
        void Listen(LogMessage m) => warnings += m.Kind == LogKind.Warning ? 1 : 0;
        Log.MessageReceived += Listen;
        try
        {
            // The same unknown name is played twice, yet one warning is expected, so a repeated
            // call does not flood the log.
            _animator.Play("Dance");
            _animator.Play("Dance");
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Equal(1, warnings);
        Assert.Equal("Idle", _animator.CurrentAction);
    }
}
