using Bonebrew.Engine.Tweens;

namespace Bonebrew.Game.Core;

/// <summary>
/// The built-in bot's level flow: dismisses the level-start panel and, after an end, closes the end
/// panel so the next level loads. Delays are in real seconds, so it also works while paused.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>Seconds before the start panel is dismissed.</summary>
    public float dismissDelay = 0.5f;

    /// <summary>Seconds an end panel stays before it is closed.</summary>
    public float closeDelay = 2f;

    public GameManager? gameManager;

    protected override void OnEnable()
    {
        if (gameManager != null)
        {
            gameManager.LevelReady += OnLevelReady;
            gameManager.LevelEnded += OnLevelEnded;
        }
    }

    protected override void OnDisable()
    {
        if (gameManager != null)
        {
            gameManager.LevelReady -= OnLevelReady;
            gameManager.LevelEnded -= OnLevelEnded;
        }
    }

    private void OnLevelReady(Action dismiss) => Tweens.DelayedCall(dismissDelay, dismiss, unscaled: true);

    private void OnLevelEnded(LevelResult result)
    {
        var manager = gameManager;
        if (manager != null)
        {
            Tweens.DelayedCall(closeDelay, manager.RestartLevel, unscaled: true);
        }
    }
}
