/*
 * Tests how the manager switches panels and what an open panel does to clicks, keys, the world
 * camera, the sound muffle and the banner padding. Simple cases use a bare manager with counting
 * panels, while the click and key cases build the full canvas so that there is a real button to
 * hit. Time moves only through the rig's Advance, so each wait is chosen to fall just before or
 * after a fade or delay ends. The camera and audio recorders keep a list of changes, which shows
 * superfluous calls as well as missing ones.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class UIPanelTests : IDisposable
{
    private readonly UITestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ShowingTheActivePanelAgainReturnsNoneAndLeavesItAlone()
    {
        var manager = _rig.MakeManager();
        var home = _rig.AddPanel<CountingPanel>("Default");
        // No test code shows the default panel; the manager does so by itself during these first
        // frames, which makes the count of Shows 1.
        _rig.Advance(0.5f);
        Assert.Same(home, manager.ActivePanel);
        Assert.Null(manager.ShowPanel<CountingPanel>(true));
        Assert.Equal(1, home.Shows);
        Assert.True(home.IsInteractable);
    }

    [Fact]
    public void SwitchingPanelsDoesNotRestoreTheDefaultInBetweenAndAHiddenPanelBringsItBack()
    {
        var manager = _rig.MakeManager();
        var home = _rig.AddPanel<CountingPanel>("Default");
        var other = _rig.AddPanel<OtherPanel>("Other");
        _rig.Advance(0.5f);

        Assert.Same(other, manager.ShowPanel<OtherPanel>(true));
        Assert.False(home.SceneObject.ActiveSelf, "the old panel hid without animation");
        // Still 1 from the start-up: hiding the old panel as part of a switch must not bring the
        // default back for a moment.
        Assert.Equal(1, home.Shows);

        // Here nothing replaces the hidden panel, so the manager falls back to the default and its
        // count goes to 2.
        other.Hide(true);
        _rig.Advance(0.3f);
        Assert.Same(home, manager.ActivePanel);
        Assert.Equal(2, home.Shows);
    }

    [Fact]
    public void AnAnimatedPanelIgnoresClicksUntilItsFadeHasFinished()
    {
        var manager = BuildCanvas();
        var start = manager.GetPanel<UILevelStartPanel>()!;
        var calls = 0;
        start.SetOnHideCallback(() => calls++);
        var centre = ButtonCentre(start);
        // The tap is scripted two frames ahead, at about 2/60 = 0.03 s, so it lands while the fade
        // started on the next line is still running.
        _rig.Script.Tap(_rig.Script.Frame + 2, centre);
        manager.ShowPanel<UILevelStartPanel>(true);
        _rig.Advance(0.1f);
        Assert.Equal(0, calls);
        Assert.True(start.SceneObject.ActiveSelf, "a click 0.03 s into the fade did nothing");

        // With the 0.1 s above, 0.4 s have passed since the show, enough for the fade to end and
        // the same tap to count.
        _rig.Advance(0.3f);
        _rig.Script.Tap(_rig.Script.Frame + 1, centre);
        _rig.Advance(0.1f);
        // The raycast only feeds the failure message, which then names what lay under the tap.
        _rig.Systems.UI.Raycast(centre, out var hit);
        Assert.True(calls == 1, $"centre {centre}, hit {hit.Graphic?.SceneObject.Name}, interactable {start.IsInteractable}");
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceDismissesTheStartPanelOnceEvenWithAClickInTheSameFrame(Key key)
    {
        var manager = BuildCanvas();
        var start = manager.GetPanel<UILevelStartPanel>()!;
        var calls = 0;
        start.SetOnHideCallback(() => calls++);
        manager.ShowPanel<UILevelStartPanel>(false);
        _rig.Advance(0.1f);
        // Key and tap share one frame, and an explicit Hide follows 0.2 s later. That makes three
        // requests to dismiss the panel, of which just one may run the callback.
        var frame = _rig.Script.Frame + 1;
        _rig.Script.PressKey(frame, key).ReleaseKey(frame + 1, key).Tap(frame, ButtonCentre(start));
        _rig.Advance(0.2f);
        start.Hide(true);
        _rig.Advance(0.5f);

        Assert.Equal(1, calls);
        Assert.False(start.SceneObject.ActiveSelf, $"{key} dismissed the panel");
        Assert.IsType<Bonebrew.Game.UI.Hud.UIGlobalStatusDisplay>(manager.ActivePanel);
    }

    [Fact]
    public void TheWorldCameraGoesOffHalfASecondIntoAPanelAndBackOnWhenItHides()
    {
        var manager = _rig.MakeManager();
        _rig.AddPanel<CountingPanel>("Default");
        var cover = _rig.AddPanel<OtherPanel>("Cover");
        cover.disableMainCameraWhileOpen = true;
        _rig.Advance(0.1f);

        manager.ShowPanel<OtherPanel>(true);
        // 0.4 s is short of the half-second delay; the next 0.2 s bring the total to 0.6 s and
        // pass it.
        _rig.Advance(0.4f);
        Assert.Empty(_rig.Cameras.WorldCameraChanges);
        _rig.Advance(0.2f);
        Assert.Equal([false], _rig.Cameras.WorldCameraChanges);

        // No frame is advanced after this, so the camera must come back on within the Hide call
        // itself.
        cover.Hide(false);
        Assert.Equal([false, true], _rig.Cameras.WorldCameraChanges);
    }

    [Fact]
    public void APanelThatHidesBeforeTheDelayCancelsTheCameraSwitch()
    {
        var manager = _rig.MakeManager();
        _rig.AddPanel<CountingPanel>("Default");
        var cover = _rig.AddPanel<OtherPanel>("Cover");
        cover.disableMainCameraWhileOpen = true;
        _rig.Advance(0.1f);

        manager.ShowPanel<OtherPanel>(true);
        _rig.Advance(0.3f);
        // Hides at 0.3 s, before the delay ends, then waits well past it. The list must stay
        // empty: a camera that never went off must not be switched on either.
        cover.Hide(true);
        _rig.Advance(1f);

        Assert.Empty(_rig.Cameras.WorldCameraChanges);
        Assert.False(cover.IsCameraSwitchPending);
    }

    [Fact]
    public void MufflesAreCountedAcrossPanelsAndPopups()
    {
        var manager = _rig.MakeManager();
        _rig.AddPanel<CountingPanel>("Default");
        var panel = _rig.AddPanel<OtherPanel>("Muffled");
        panel.muffleSoundsWhileOpen = true;
        var popup = _rig.AddPopup<CountingPopupA>("A");
        popup.muffleSoundsWhileOpen = true;
        _rig.Advance(0.1f);

        // Two open mufflers give a single true. Hiding the popup leaves the panel's muffle in
        // force, and only the last one to go adds the false.
        manager.ShowPanel<OtherPanel>(false);
        manager.ShowPopup<CountingPopupA>();
        popup.Hide(false);
        Assert.True(manager.IsMuffled, "the panel still muffles");
        panel.Hide(false);
        Assert.Equal([true, false], _rig.Audio.MuffleChanges);
    }

    [Fact]
    public void ToggleUIHidesAtOnceAndFadesBackIn()
    {
        var manager = _rig.MakeManager();
        _rig.AddPanel<CountingPanel>("Default");
        _rig.Advance(0.1f);
        var group = manager.GetComponent<CanvasGroup>()!;

        manager.ToggleUI(false, false);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);

        manager.ToggleUI(true, true);
        // 0.1 s is inside the fade, so alpha is somewhere between the ends; 0.25 s in total is
        // enough to reach 1 and take input again.
        _rig.Advance(0.1f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        _rig.Advance(0.15f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Theory]
    [InlineData(-1, 5, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    public void TheBannerPaddingAppliesFromTheConfiguredLevel(int minLevel, int savedLevel, bool padded)
    {
        // The padding needs a saved level above the minimum: 3 against 3 gives none, 4 against 3
        // gives it. A minimum of -1 turns it off, although 5 is greater than -1.
        SaveController.Initialize();
        SaveController.General.level = savedLevel;
        var manager = _rig.MakeManager();
        // Config, holder and saved level are all in place before the first frame, because no later
        // call here asks the manager to apply the padding.
        manager.remoteConfig = () => new Bonebrew.Game.Ads.RemoteGameConfig { min_show_banner_level = minLevel, banner_padding = 175 };
        manager.panelHolder = manager.SceneObject.AddComponent<VerticalLayoutGroup>();
        _rig.Advance(0.1f);
        Assert.True((manager.panelHolder.Padding.Bottom == 175) == padded, $"min level {minLevel}, saved level {savedLevel}: bottom padding {manager.panelHolder.Padding.Bottom}");
    }

    /// <summary>
    /// Gives the middle of the button from its corner and size: x 540 and width 200 give 640. The
    /// rectangle is only meaningful once the panel has been laid out, which BuildCanvas takes care
    /// of.
    /// </summary>
    private static System.Numerics.Vector2 ButtonCentre(UIConfirmPanel panel)
    {
        var rect = panel.continueBtn!.RectTransform.Rect;
        return new System.Numerics.Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    private UIManager BuildCanvas()
    {
        var manager = _rig.Engine.Templates.Instantiate(UITemplates.Canvas).GetComponent<UIManager>()!;
        manager.audio = _rig.Audio;
        manager.cameraControl = _rig.Cameras;
        _rig.Advance(0.5f);
        // Lay the start panel out once so its button has a place on screen.
        manager.GetPanel<UILevelStartPanel>()!.SceneObject.SetActive(true);
        // Exactly one tick: 1/60 as a float is larger than the double by less than the 1e-9 at
        // which Advance stops. The panel is switched on directly rather than shown, so the manager
        // does not treat it as the active panel.
        _rig.Advance(1f / 60f);
        manager.GetPanel<UILevelStartPanel>()!.SceneObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Counts calls to Show, including any that the base class would ignore, because the count goes
    /// up first.
    /// </summary>
    public class CountingPanel : UIPanel
    {
        public int Shows { get; private set; }

        public override void Show(bool animate)
        {
            Shows++;
            base.Show(animate);
        }
    }

    /// <summary>
    /// A separate type, because the manager picks the panel to show by its type argument.
    /// </summary>
    public sealed class OtherPanel : CountingPanel;
}
