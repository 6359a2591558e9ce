/*
 * Checks that the time scale is 0 as long as anything that paused the game is still open, and 1
 * otherwise. Popups pause through the pauseTime flag of their request, while PausingPanel calls
 * the manager itself. The manager keeps track of who paused, so closing one pauser must not resume
 * the game for another. The rig's ticks go on while the game is frozen, which is how the
 * animations can still finish.
 */
using Bonebrew.Engine;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class UITimeScaleTests : IDisposable
{
    private readonly UITestRig _rig = new();
    private readonly UIManager _manager;

    public UITimeScaleTests()
    {
        _manager = _rig.MakeManager();
        _rig.AddPanel<UIPlainPanel>("Default");
        _rig.AddPanel<PausingPanel>("Settings");
        _rig.AddPopup<CountingPopupA>("A");
        _rig.AddPopup<CountingPopupB>("B");
        _rig.Advance(0.5f);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A shows first, B is asked for second; the time scale after both requests, after A hides and
    /// after B hides. Any open pauser keeps the game frozen, whatever shows over it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1f, 1f, 1f)]
    [InlineData(true, false, false, 0f, 1f, 1f)] // B waits in the queue and does not pause
    [InlineData(false, true, false, 1f, 0f, 1f)] // B pauses only once it shows
    [InlineData(true, false, true, 0f, 1f, 1f)] // a non-pausing popup on top of a pausing one does not resume the game
    [InlineData(true, true, true, 0f, 0f, 1f)] // two pausers: time resumes with the last
    [InlineData(false, true, true, 0f, 0f, 1f)]
    public void TimeScaleFollowsThePausersThatAreOpen(bool aPauses, bool bPauses, bool bOnTop, float afterRequests, float afterAHides, float afterBHides)
    {
        var inputs = $"A pauses {aPauses}, B pauses {bPauses}, B on top {bOnTop}";
        _manager.ShowPopup<CountingPopupA>(pauseTime: aPauses);
        _manager.ShowPopup<CountingPopupB>(onTop: bOnTop, pauseTime: bPauses);
        // 0.3 s outlasts the 0.25 s show and hide animations. When B was not asked for on top, it
        // is still waiting here, so its pause must not count yet.
        _rig.Advance(0.3f);
        Assert.True(afterRequests == Time.TimeScale, $"{inputs}: after both requests the time scale is {Time.TimeScale}, expected {afterRequests}");

        // If B was queued, it shows as soon as A is gone and its pause starts then, so the scale
        // goes from 1 to 0 in the third row. A pausing B on top was open all along and keeps it at
        // 0.
        _manager.GetPopup<CountingPopupA>()!.Hide(true);
        _rig.Advance(0.3f);
        Assert.True(afterAHides == Time.TimeScale, $"{inputs}: after A hid the time scale is {Time.TimeScale}, expected {afterAHides}");

        _manager.GetPopup<CountingPopupB>()!.Hide(true);
        _rig.Advance(0.3f);
        Assert.True(afterBHides == Time.TimeScale, $"{inputs}: after B hid the time scale is {Time.TimeScale}, expected {afterBHides}");
    }

    [Fact]
    public void ClosingAPausingPopupOverAPausingPanelKeepsTheGamePaused()
    {
        _manager.ShowPanel<PausingPanel>(true);
        _manager.ShowPopup<CountingPopupA>(pauseTime: true);
        _rig.Advance(0.3f);
        Assert.Equal(0f, Time.TimeScale);

        // Panel and popup both paused, so one pauser is left and the scale stays 0. Without
        // animation the popup's pause is released inside the call.
        _manager.GetPopup<CountingPopupA>()!.Hide(false);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, _manager.PauserCount);

        _manager.GetPanel<PausingPanel>()!.Hide(true);
        _rig.Advance(0.3f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.IsType<UIPlainPanel>(_manager.ActivePanel);
    }

    [Fact]
    public void PausingPopupsAnimateWhileTheGameIsFrozen()
    {
        var popup = _manager.ShowPopup<CountingPopupA>(pauseTime: true)!;
        _rig.Advance(0.3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(popup.IsInteractable, "the show animation ran on real time");
        // Full size marks the end of the show animation, which would never come if it ran on the
        // frozen game time.
        Assert.Equal(Vector2One, popup.popupRect!.Scale);

        popup.Hide(true);
        _rig.Advance(0.3f);
        Assert.False(popup.SceneObject.ActiveSelf, "the hide animation ran on real time");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ASecondPauseByTheSamePauserNeedsOnlyOneResume()
    {
        var pauser = new object();
        _manager.PauseGame(pauser);
        // The same object counts once however often it pauses, so the first resume already brings
        // the scale back to 1 and the second changes nothing.
        _manager.PauseGame(pauser);
        _manager.ResumeGame(pauser);
        Assert.Equal(1f, Time.TimeScale);
        _manager.ResumeGame(pauser);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void HidingAllPopupsAtLevelEndReleasesTheirPausesButNotAPanels()
    {
        _manager.ShowPanel<PausingPanel>(false);
        _manager.ShowPopup<CountingPopupA>(pauseTime: true);
        _manager.ShowPopup<CountingPopupB>(onTop: true, pauseTime: true);
        // Three pausers are open: the panel, A and B. Only the two popups let go, which leaves a
        // count of 1 and a frozen game.
        _manager.HideAllPopups();
        Assert.Equal(1, _manager.PauserCount);
        Assert.Equal(0f, Time.TimeScale);
    }

    private static System.Numerics.Vector2 Vector2One => System.Numerics.Vector2.One;

    /// <summary>A panel that pauses the game while open, as the settings panel does.</summary>
    public sealed class PausingPanel : UIPanel
    {
        /// <summary>
        /// The panel passes itself as the pauser, and Hide must hand over the same object or the
        /// pause would stay. Without a manager both calls are skipped.
        /// </summary>
        public override void Show(bool animate)
        {
            base.Show(animate);
            Manager?.PauseGame(this);
        }

        public override void Hide(bool animate)
        {
            base.Hide(animate);
            Manager?.ResumeGame(this);
        }
    }
}
