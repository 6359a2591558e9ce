using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Core;

/// <summary>
/// Ends the level when the level clock reaches the scenario's duration plus any extension:
/// <see cref="GameManager.PreLevelEnded"/>, then a defeat with <see cref="TimeOutReason"/>, once.
/// Advanced by the scene core, so it stands still while the level clock does.
/// </summary>
public sealed class LevelTimer : Component, IUpdatable
{
    public const string TimeOutReason = "YOU RAN OUT OF TIME";

    private bool _ended;
    private LevelState? _state;

    /// <summary>Seconds added to the scenario's duration (a rewarded extension). Default 0.</summary>
    public float extraSeconds;

    /// <summary>The scene core that ends the level; <see cref="The.GameManager"/> when not set.</summary>
    public GameManager? gameManager;

    /// <summary>The strategy manager the duration comes from; the level's when not set.</summary>
    public StrategyManager? strategy;

    /// <summary>Whether this timer has ended the level.</summary>
    public bool HasEnded => _ended;

    /// <summary>The level's full length in seconds: the scenario's duration plus <see cref="extraSeconds"/>.</summary>
    public float Duration => (strategy ?? State.Strategy)?.GetScenarioDuration() + extraSeconds
        ?? State.Tuning.level_timer_seconds + extraSeconds;

    /// <summary>The level this timer runs for; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>Seconds of level clock left, never below 0.</summary>
    public float Remaining => Math.Max(0f, Duration - GameTime.TimePassed);

    public void GameUpdate(float deltaTime)
    {
        if (_ended || GameTime.TimePassed < Duration)
        {
            return;
        }

        var manager = gameManager ?? The.GameManager;
        if (manager is { State: GameState.Failed })
        {
            // A level that failed to load was never played, so it cannot run out of time.
            return;
        }

        _ended = true;
        if (manager == null)
        {
            return;
        }

        manager.PreLevelEnded();
        manager.OnLevelEnded(false, TimeOutReason);
    }

    protected override void Awake() => _state ??= LevelState.Current;

    protected override void OnEnable() => (gameManager ?? The.GameManager)?.SubscribeForUpdate(this);

    protected override void OnDisable() => (gameManager ?? The.GameManager)?.UnsubscribeForUpdate(this);
}
