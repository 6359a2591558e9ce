using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using VantorSpace;

namespace Bonebrew.Game.Tests.Core;

/// <summary>A whole game on a headless engine with the shipped content and an in-memory store.</summary>
public sealed class GameFlowHost : IDisposable
{
    public const double Step = 0.02;

    public GameFlowHost(GameOptions? options = null, Bonebrew.Engine.Input.IInputSource? input = null)
    {
        ResetStatics();
        Store = new MemoryKeyValueStore();
        PersistentData.Store = Store;
        Engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(Engine, input);
        var start = GameSetup.Register(Engine, options ?? new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        Engine.Scenes.Load(start);
    }

    public Bonebrew.Engine.Engine Engine { get; }

    public MemoryKeyValueStore Store { get; }

    public GameManager? Manager => The.GameManager is { IsDestroyed: false } m ? m : null;

    /// <summary>Ticks until the main scene's level is ready, returning the seconds that took.</summary>
    public double RunUntilReady(int maxFrames = 2000)
    {
        var start = Engine.Clock.Realtime;
        var ready = false;
        for (var frame = 0; frame < maxFrames && !ready; frame++)
        {
            Engine.Tick(Step);
            ready = Manager is { State: GameState.Ready or GameState.Failed };
            if (!ready && Engine.MainThread.Pending == 0)
            {
                // Content loads finish on worker threads; give them a moment to post back, so that
                // hand-set frames do not outrun real file reads.
                SpinWait.SpinUntil(() => Engine.MainThread.Pending > 0, 5);
            }
        }

        Assert.True(ready, $"the level never became ready: state {Manager?.State.ToString() ?? "no game manager"}, scene `{Engine.Scenes.ActiveScene.Name}`, time scale {Engine.Clock.TimeScale}");
        Assert.Equal(GameState.Ready, Manager!.State);
        return Engine.Clock.Realtime - start;
    }

    /// <summary>Ticks until <paramref name="condition"/> holds, letting worker-thread content loads finish in real time.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Tick(Step);
            if (Engine.MainThread.Pending == 0)
            {
                SpinWait.SpinUntil(() => Engine.MainThread.Pending > 0, 1);
            }
        }

        return condition();
    }

    public void RunSeconds(double seconds) => Engine.Step((int)Math.Round(seconds / Step), Step);

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        GameTime.ResetForNewRun();
        SaveController.ResetForNewRun();
        VantorManager.ResetForNewRun();
        CoreSceneManager.ResetForNewRun();
    }
}
