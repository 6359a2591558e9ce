/*
 * Checks what a won or lost level does to the save data, the level clock, the sounds and the
 * panels. The constructor puts a game manager and a canvas built from the real template on the
 * test rig. The tests then call the level-end methods themselves instead of playing a level, and
 * look at the store, the active panel and the recorded sounds. Saves go to the rig's in-memory
 * store, so the rig has to exist before the save data is initialised.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class UILevelPanelsTests : IDisposable
{
    private readonly UITestRig _rig = new();
    private readonly GameManager _game;
    private readonly UIManager _manager;

    public UILevelPanelsTests()
    {
        // The rig is a field initialiser, so its constructor has already reset the save statics
        // and set the store. Initialising before that would be undone by the reset.
        SaveController.Initialize();
        // A scene core without a level catalogue: its start-up fails (logged) and the test drives the end by hand.
        using (new LogRecorder())
        {
            _game = SceneObject.Create<GameManager>("GameManager");
            _manager = _rig.Engine.Templates.Instantiate(UITemplates.Canvas).GetComponent<UIManager>()!;
            _manager.audio = _rig.Audio;
            _rig.Advance(0.1f);
        }

        // Start with the clock running, so that finding it stopped later shows the end panel
        // stopped it.
        GameTime.canProgressTime = true;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void VictoryUnlocksAndSavesTheNextLevelBeforeThePanelShows()
    {
        var panel = _manager.GetPanel<UILevelCompletePanel>()!;
        panel.unlockSource = new FixedUnlocks("archer", "pikeman");
        // Pikeman is owned before the win, so of the two ids offered only archer is new: one card,
        // and archer saved after pikeman.
        SaveController.Player.TryToUnlockUnits(["pikeman"]);
        string? generalAtShow = null;
        // Copies the saved text inside the event, because a read after OnLevelEnded returns could
        // not tell which of the two came first.
        _game.LevelEnded += _ => generalAtShow = _rig.Store.GetString(SaveController.GENERAL_DATA);

        _game.OnLevelEnded(true, string.Empty);

        Assert.Equal("{\"level\":2}", generalAtShow);
        Assert.Equal("{\"level\":2}", _rig.Store.GetString(SaveController.GENERAL_DATA));
        Assert.Equal("{\"unlockedUnits\":[\"pikeman\",\"archer\"]}", _rig.Store.GetString(SaveController.PLAYER_DATA));
        Assert.Same(panel, _manager.ActivePanel);
        Assert.False(GameTime.canProgressTime, "the end panel stops the level clock");
        Assert.Single(panel.NewUnitCards);
        Assert.Equal("ARCHER", panel.NewUnitCards[0].Value);
        Assert.Equal([UISounds.VictoryVoice, UISounds.GameWin], _rig.Audio.Played);
        Assert.True(panel.HasPendingCallback, "closing the panel will reload the scene");
    }

    [Theory]
    [InlineData("", UITemplates.DefaultFailReason)]
    [InlineData("YOU RAN OUT OF TIME", "YOU RAN OUT OF TIME")]
    public void DefeatShowsTheReasonOrTheDesignedTextAndSavesNothing(string reason, string shown)
    {
        var before = _rig.Store.GetString(SaveController.GENERAL_DATA);

        _game.OnLevelEnded(false, reason);
        _rig.Advance(0.3f);

        var panel = _manager.GetPanel<UILevelFailedPanel>()!;
        Assert.Same(panel, _manager.ActivePanel);
        Assert.Equal(shown, panel.reasonLabel!.Value);
        Assert.False(GameTime.canProgressTime, "the end panel stops the level clock");
        Assert.Equal(before, _rig.Store.GetString(SaveController.GENERAL_DATA));
        Assert.Equal(1, SaveController.General.level);
        Assert.True(panel.IsInteractable, "interactive 0.3 s after it opened");
    }

    [Fact]
    public void ClosingTheLevelCompletePanelMarksTheProgressStepAndRunsItsCallbackOnce()
    {
        _game.OnLevelEnded(true, string.Empty);
        var panel = _manager.GetPanel<UILevelCompletePanel>()!;
        var calls = 0;
        panel.SetOnHideCallback(() => calls++);
        _rig.Advance(2f);

        panel.Continue();
        // The first call has used up the callback, so the count must stay at 1.
        panel.Continue();

        Assert.Equal(1, calls);
        Assert.True(UIProgressMap.animateNext);
    }

    [Fact]
    public void LevelEndClosesEveryPopup()
    {
        // Added by hand because the rig's AddPopup needs the manager that MakeManager creates, and
        // this canvas brings its own.
        var popup = new SceneObject("Popup", _manager.Transform).AddComponent<CountingPopupA>();
        _manager.popups.Add(popup);
        _manager.ShowPopup<CountingPopupA>(pauseTime: true);

        _game.PreLevelEnded();

        Assert.False(_manager.AnyActivePopup());
        Assert.Equal(1f, Time.TimeScale);
    }

    private sealed class FixedUnlocks(params string[] ids) : IUnitUnlockSource
    {
        public void GetUnitsUnlockedAfter(int playedLevel, List<string> results) => results.AddRange(ids);
    }
}
