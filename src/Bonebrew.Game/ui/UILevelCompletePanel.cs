using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// The end panel of a won level: the units the next level brings are unlocked and saved before it
/// shows, one card each; showing it stops the level clock; closing it marks the progress map's step
/// and (through its on-hide callback) starts the next level.
/// </summary>
public class UILevelCompletePanel : UIConfirmPanel
{
    private readonly List<string> _unlockBuffer = [];
    private readonly List<Text> _newUnits = [];

    /// <summary>The group that presents the new units; shown only when there is one.</summary>
    public SceneObject? unlock;

    /// <summary>Parent of the unit cards.</summary>
    public RectTransform? unitList;

    public RectTransform? newUnitText;

    /// <summary>The panel's headline art, scaled in.</summary>
    public RectTransform? graphic;

    /// <summary>Answers which units the next level brings: the running level's scenario list (see <see cref="ScenarioUnitUnlocks"/>).</summary>
    public IUnitUnlockSource? unlockSource;

    /// <summary>The cards of the units unlocked by the last opening, in order.</summary>
    public IReadOnlyList<Text> NewUnitCards => _newUnits;

    /// <summary>Raised when the player continues, before the on-hide callback (the interstitial rule listens here).</summary>
    public event Action? Continued;

    /// <summary>
    /// Unlocks the units that the level after saved level <paramref name="playedLevel"/> brings, makes sure
    /// the saved level number has moved past it, saves, and only then shows the panel.
    /// </summary>
    public void OpenPopup(int playedLevel)
    {
        _unlockBuffer.Clear();
        unlockSource?.GetUnitsUnlockedAfter(playedLevel, _unlockBuffer);
        ClearCards();
        var unlocked = SaveController.Player.unlockedUnits;
        foreach (var id in _unlockBuffer)
        {
            if (string.IsNullOrEmpty(id) || unlocked.Contains(id))
            {
                continue;
            }

            unlocked.Add(id);
            AddCard(id);
        }

        unlock?.SetActive(_newUnits.Count > 0);
        // The level flow normally advanced it already; never twice, and never left behind.
        if (SaveController.General.level <= playedLevel)
        {
            SaveController.General.level = playedLevel + 1;
        }

        SaveController.Save();
        ShowThroughManager(true);
        _manager?.PlaySound(UISounds.VictoryVoice);
        _manager?.PlaySound(UISounds.GameWin);
    }

    /// <summary>Shows the panel and stops the level clock.</summary>
    public override void Show(bool animate)
    {
        base.Show(animate);
        GameTime.canProgressTime = false;
    }

    public override void Hide(bool animate)
    {
        UIProgressMap.animateNext = true;
        Continued?.Invoke();
        base.Hide(animate);
    }

    /// <summary>
    /// Fades in; the headline art scales up at 0.2 s, card i at 0.4 + 0.25 i s, then the new-unit
    /// text and, 0.2 s later, the continue button. Input is taken once the button is up.
    /// </summary>
    protected override Tween CreateShowAnimation()
    {
        var group = GetCanvasGroup();
        Tweens.Kill(group);
        Tweens.Kill(this);
        var sequence = Tweens.Sequence().SetTarget(this).SetUpdate(true);
        sequence.Append(Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, 1f, FadeDuration).From(0f));
        if (graphic != null)
        {
            sequence.Insert(0.2f, ScaleIn(graphic, 0.2f).SetEase(Ease.OutBack));
        }

        for (var i = 0; i < _newUnits.Count; i++)
        {
            sequence.Insert(0.4f + (0.25f * i), ScaleIn(_newUnits[i].RectTransform, 0.25f).SetEase(Ease.OutBack, 2f));
        }

        var t = 0.4f + (0.25f * _newUnits.Count);
        if (newUnitText != null && _newUnits.Count > 0)
        {
            sequence.Insert(t, ScaleIn(newUnitText, 0.25f));
        }

        if (continueBtn != null)
        {
            sequence.Insert(t + 0.2f, ScaleIn(continueBtn.RectTransform, 0.25f));
        }

        return sequence;
    }

    protected override Tween CreateHideAnimation()
    {
        Tweens.Kill(this);
        return base.CreateHideAnimation();
    }

    private static Tween ScaleIn(RectTransform rect, float duration) =>
        Tweens.To(rect, UIAccess.GetScale, UIAccess.SetScale, Vector2.One, duration).From(Vector2.Zero);

    private void AddCard(string unitId)
    {
        if (unitList == null)
        {
            return;
        }

        var card = UIWidgets.Label(unitList, "Card_" + unitId, unitId.ToUpperInvariant(), 32f);
        UIWidgets.Size(card.RectTransform, 220f, 60f);
        _newUnits.Add(card);
    }

    private void ClearCards()
    {
        foreach (var card in _newUnits)
        {
            card.SceneObject.Destroy();
        }

        _newUnits.Clear();
    }
}
