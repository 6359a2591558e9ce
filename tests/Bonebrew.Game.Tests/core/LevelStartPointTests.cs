using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

public sealed class LevelStartPointTests
{
    [Fact]
    public void A_seeded_level_starts_with_the_same_generator_and_fixed_step_phase_whatever_the_loading_drew_or_took()
    {
        var (plain, plainSteps) = StateAtReady(extraDraws: 0, oddStep: false);
        var (busy, busySteps) = StateAtReady(extraDraws: 37, oddStep: true);
        Assert.Equal(plain, busy);
        Assert.Equal(plainSteps, busySteps);
    }

    [Fact]
    public void Each_level_of_a_run_gets_its_own_seed()
    {
        Assert.NotEqual(LevelStartPoint.LevelSeed(5, 0), LevelStartPoint.LevelSeed(5, 1));
        Assert.Equal(5, LevelStartPoint.LevelSeed(5, 0));
    }

    /// <summary>The generator at the level's start, and the fixed steps run by each of its first frames (of 0.013 s: the phase shows).</summary>
    private const double LevelStep = 0.013;

    private static (ulong Generator, List<int> FixedSteps) StateAtReady(int extraDraws, bool oddStep)
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Seed = 5, MinLoadingTime = 0.1f });
        var started = -1.0;
        LevelStartPoint.Reached += OnReached;
        try
        {
            for (var frame = 0; frame < 2000 && host.Manager is not { State: GameState.Ready }; frame++)
            {
                // Loading draws from the shared generator and ticks at an odd step: neither may reach the level.
                for (var i = 0; i < extraDraws && frame % 3 == 0; i++)
                {
                    _ = EngineRandom.Value;
                }

                // The level's own frames, from the one that reaches its start, step alike in both runs.
                host.Engine.Tick(LevelStartPoint.IsPending ? LevelStep : oddStep ? 0.007 : GameFlowHost.Step);
                if (host.Engine.MainThread.Pending == 0)
                {
                    SpinWait.SpinUntil(() => host.Engine.MainThread.Pending > 0, 5);
                }
            }

            Assert.Equal(GameState.Ready, host.Manager!.State);
            var fingerprint = EngineRandom.Shared.Fingerprint();
            var steps = new List<int> { (int)Math.Round((host.Engine.Clock.FixedElapsed - started) / host.Engine.Clock.FixedDeltaTime) };
            for (var frame = 0; frame < 12; frame++)
            {
                var before = host.Engine.Clock.FixedElapsed;
                host.Engine.Tick(LevelStep);
                steps.Add((int)Math.Round((host.Engine.Clock.FixedElapsed - before) / host.Engine.Clock.FixedDeltaTime));
            }

            return (fingerprint, steps);
        }
        finally
        {
            LevelStartPoint.Reached -= OnReached;
        }

        void OnReached(int level) => started = host.Engine.Clock.FixedElapsed;
    }
}
