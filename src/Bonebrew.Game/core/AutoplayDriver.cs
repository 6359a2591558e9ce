using Bonebrew.Engine.Tweens;
using Bonebrew.Game.Ads;
using Bonebrew.Game.UI;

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

    private void OnLevelReady(Action dismiss)
    {
        Tweens.DelayedCall(dismissDelay, () => PressContinue(dismiss), unscaled: true);
        // A player near an ad pack at the start tries it once.
        Tweens.DelayedCall(dismissDelay + packDelay, PressNearPack, unscaled: true);
    }

    /// <summary>Seconds after the start panel is dismissed before a pack next to the player is pressed.</summary>
    public float packDelay = 3f;

    private static void PressNearPack()
    {
        var packs = new List<ResourcePack>();
        The.GameManager?.LvlController?.SceneObject.GetComponentsInChildren(packs);
        foreach (var pack in packs)
        {
            if (pack is { PlayerNear: true, uiPack: { } button })
            {
                button.OnButton();
                return;
            }
        }
    }

    private void OnLevelEnded(LevelResult result)
    {
        var manager = gameManager;
        if (manager != null)
        {
            Tweens.DelayedCall(closeDelay, () => PressContinue(manager.RestartLevel), unscaled: true);
        }
    }

    /// <summary>Presses the shown panel's continue button as a player would, or runs <paramref name="fallback"/> when no panel shows.</summary>
    private static void PressContinue(Action fallback)
    {
        if (VantorSpace.VantorAds.AdOnScreen)
        {
            // An ad covers the panel: a player waits for it to close first.
            Tweens.DelayedCall(0.5f, () => PressContinue(fallback), unscaled: true);
            return;
        }

        if (The.UIManager is { IsDestroyed: false, ActivePanel: UIConfirmPanel panel })
        {
            panel.Continue();
        }
        else
        {
            fallback();
        }
    }
}
