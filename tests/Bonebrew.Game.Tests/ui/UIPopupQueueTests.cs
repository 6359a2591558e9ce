/*
 * Tests the order in which popups show, wait and close. The constructor adds a default panel and
 * three popups of different types, since a popup is requested by type, and runs the start-up
 * frames. A plain request waits while another popup shows, and the flags for prepending, showing
 * on top or hiding others change that. The tests compare the manager's lists of showing and queued
 * popups with what is active in the scene, and advance time where an animation has to end first.
 */
using Bonebrew.Engine;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class UIPopupQueueTests : IDisposable
{
    private readonly UITestRig _rig = new();
    private readonly UIManager _manager;
    private readonly CountingPopupA _a;
    private readonly CountingPopupB _b;
    private readonly CountingPopupC _c;

    public UIPopupQueueTests()
    {
        _manager = _rig.MakeManager();
        _rig.AddPanel<UIPlainPanel>("Default");
        _a = _rig.AddPopup<CountingPopupA>("A");
        _b = _rig.AddPopup<CountingPopupB>("B");
        _c = _rig.AddPopup<CountingPopupC>("C");
        // Lets the manager start and show its default panel, so that a test begins with no popup
        // and an empty queue.
        _rig.Advance(0.5f);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TwoPopupsRequestedBackToBackShowOneAfterTheOther()
    {
        _manager.ShowPopup<CountingPopupA>();
        _manager.ShowPopup<CountingPopupB>();
        _rig.Advance(0.3f);
        Assert.True(_a.IsActiveAndEnabled, "A, asked first, shows at once");
        Assert.False(_b.SceneObject.ActiveSelf, "B waits while A shows");
        Assert.Single(_manager.PopupQueue);

        _a.Hide(true);
        // 0.1 s is inside A's 0.25 s hide animation; with the 0.2 s below it comes to 0.3 s, by
        // when A is gone and B has taken its place.
        _rig.Advance(0.1f);
        Assert.False(_b.SceneObject.ActiveSelf, "B still waits during A's 0.25 s hide animation");
        _rig.Advance(0.2f);
        Assert.False(_a.SceneObject.ActiveSelf, "A is gone after its hide animation");
        Assert.True(_b.IsActiveAndEnabled, "B shows once A has hidden");
        Assert.Empty(_manager.PopupQueue);
    }

    [Fact]
    public void PrependJumpsTheQueueAndOnTopShowsOverTheCurrentPopup()
    {
        _manager.ShowPopup<CountingPopupA>();
        _manager.ShowPopup<CountingPopupB>();
        // A is already showing and not in the queue, so C goes ahead of B but does not replace A.
        _manager.ShowPopup<CountingPopupC>(prepend: true);
        Assert.Equal(["C", "B"], QueueNames());

        // B was still queued. The on-top request must take it out of the queue as well, or it
        // would show a second time after A.
        _manager.ShowPopup<CountingPopupB>(onTop: true);
        Assert.True(_b.IsActiveAndEnabled, "an on-top request shows at once over A");
        Assert.Equal(2, _manager.ActivePopups.Count);
        // The last child is drawn over its siblings, so B has to be moved to the end to cover A.
        Assert.Equal(_b.Transform, _manager.Transform.Children[^1]);
        Assert.Equal(["C"], QueueNames());
    }

    [Fact]
    public void RequestingAShowingPopupUpdatesItsSettingsButDoesNotShowItTwice()
    {
        _manager.ShowPopup<CountingPopupA>();
        _rig.Advance(0.3f);
        // The same popup with other flags: the entry already showing takes over the new values,
        // and neither the Shows count nor the queue grows.
        _manager.ShowPopup<CountingPopupA>(animate: false, pauseTime: true);
        _rig.Advance(0.3f);

        Assert.Equal(1, _a.Shows);
        Assert.Single(_manager.ActivePopups);
        Assert.Empty(_manager.PopupQueue);
        Assert.False(_manager.ActivePopups[0].animate, "the request's flags were taken over");
        Assert.True(_manager.ActivePopups[0].pauseTime, "the request's flags were taken over");
    }

    [Fact]
    public void CloseOthersDropsEveryShowingAndQueuedPopupAtOnce()
    {
        _manager.ShowPopup<CountingPopupA>(pauseTime: true);
        _manager.ShowPopup<CountingPopupB>();
        _rig.Advance(0.3f);

        // Nothing is advanced after this, so closing A, dropping B, showing C and releasing A's
        // pause all have to happen inside the call.
        _manager.ShowPopup<CountingPopupC>(hideOthers: true);

        Assert.False(_a.SceneObject.ActiveSelf, "A closed without its hide animation");
        Assert.Equal(0, _a.Hidden);
        Assert.Empty(_manager.PopupQueue);
        Assert.True(_c.IsActiveAndEnabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_manager.IsPaused, "A's pause went with it");
    }

    [Fact]
    public void HideAllPopupsHidesNewestFirstAndEmptiesTheQueue()
    {
        var order = new List<string>();
        _a.HiddenBy = order;
        _b.HiddenBy = order;
        _manager.ShowPopup<CountingPopupA>(pauseTime: true);
        _manager.ShowPopup<CountingPopupB>(onTop: true);
        // A and B are showing and C waits, so only B and A can report being hidden, the newest
        // first. C must be dropped from the queue and not shown when the others go.
        _manager.ShowPopup<CountingPopupC>();

        _manager.HideAllPopups();

        Assert.Equal(["B", "A"], order);
        Assert.False(_manager.AnyActivePopup());
        Assert.Empty(_manager.PopupQueue);
        Assert.False(_c.SceneObject.ActiveSelf, "the queued popup never showed");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void APopupTakesInputOnlyAfterItsShowAnimation()
    {
        _manager.ShowPopup<CountingPopupA>();
        _rig.Advance(0.1f);
        Assert.False(_a.IsInteractable, "0.1 s into a 0.25 s show animation");
        _rig.Advance(0.2f);
        Assert.True(_a.IsInteractable, "0.3 s after the request");
    }

    [Fact]
    public void AskingForAPopupTheCanvasLacksIsLoggedAndChangesNothing()
    {
        // The recorder has to be in place before the request, as the error is logged during the
        // call.
        using var log = new LogRecorder();
        Assert.Null(_manager.ShowPopup<MissingPopup>());
        Assert.Contains(log.Errors, e => e.Contains("`MissingPopup`", StringComparison.Ordinal));
        Assert.False(_manager.AnyActivePopup());
    }

    /// <summary>
    /// Names of the waiting popups, the next to show first; an empty queue gives an empty array.
    /// </summary>
    private string[] QueueNames()
    {
        var names = new string[_manager.PopupQueue.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = _manager.PopupQueue[i].popupObj.SceneObject.Name;
        }

        return names;
    }
}
