using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Units;

/// <summary>
/// Paces interstitial advertisements during play: at most one per configured interval of level
/// time, and only while the battlefield is quiet (few fights, no popup, an interface that allows
/// it); a busy moment postpones the check by the peace-time interval. Advanced by the level controller.
/// </summary>
public class CombatChecker : IUpdatable
{
    /// <summary>The placement a timed gameplay interstitial is asked for.</summary>
    public const string Placement = "int_timed_gameplay";

#pragma warning disable IDE1006 // The documented field names.
    protected readonly LevelController _levelController;
    protected int _activeCombats;
    protected int _activeInterstitial;
    protected float _checkTimer;
#pragma warning restore IDE1006

    public CombatChecker(LevelController levelController)
    {
        ArgumentNullException.ThrowIfNull(levelController);
        _levelController = levelController;
    }

    /// <summary>The configuration the intervals are read from; the current level's tuning unless set.</summary>
    public Func<RemoteGameConfig> config = static () => LevelState.Current.Tuning;

    /// <summary>Level time passed, in seconds; the level clock unless set.</summary>
    public Func<float> timePassed = static () => GameTime.TimePassed;

    /// <summary>The player character's combat, counted as one fight while it has a target.</summary>
    public CombatComponent? playerCombat;

    /// <summary>Whether an advertisement may appear over the interface now (no popup open, an interface that allows it).</summary>
    public Func<bool> mayShow = static () => The.UIManager is { } ui && !ui.AnyActivePopup() && ui.IsAdSaveUI();

    /// <summary>Asks for an interstitial of the given placement.</summary>
    public Action<string>? showInterstitial;

    /// <summary>Index of the last interval an interstitial was shown for.</summary>
    public int ActiveInterstitial => _activeInterstitial;

    /// <summary>Fights counted at the last check.</summary>
    public int ActiveCombats => _activeCombats;

    /// <summary>Seconds until the next check.</summary>
    public float CheckTimer => _checkTimer;

    public void GameUpdate(float deltaTime)
    {
        if (_checkTimer > 0)
        {
            _checkTimer -= deltaTime;
            return;
        }

        var settings = config();
        // An interval of 0 or less (a bad remote value) would divide by zero: no timed interstitials then.
        if (settings.ad_interstitial_gameplay_interval <= 0)
        {
            return;
        }

        var index = (int)MathF.Round(timePassed() / settings.ad_interstitial_gameplay_interval, MidpointRounding.ToEven);
        if (index <= _activeInterstitial)
        {
            return;
        }

        _activeCombats = CountFights();
        if (_activeCombats <= settings.ad_interstitial_gameplay_max_targets && mayShow())
        {
            _activeInterstitial = index;
            showInterstitial?.Invoke(Placement);
        }
        else
        {
            _checkTimer = settings.ad_interstitial_gameplay_peace_time_interval;
        }
    }

    private int CountFights()
    {
        var count = playerCombat is { HasTarget: true } ? 1 : 0;
        var units = _levelController.Units;
        for (var i = 0; i < units.Count; i++)
        {
            if (units[i].IsAvailable && units[i].Combat is { HasTarget: true })
            {
                count++;
            }
        }

        return count;
    }
}
