/*
 * Tests two small fade components in the UITestRig, which is advanced by hand.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.UI;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class UIElementTests : IDisposable
{
    private readonly UITestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AFadePlaysOnEachActivationOnRealTimeAndStopsWhenDeactivated()
    {
        var fade = SceneObject.Create<UIFadeAnim>("Fade");
        var group = fade.GetComponent<CanvasGroup>()!;
        var completed = 0;
        fade.OnComplete += () => completed++;
        // With the time scale at 0 the fade can finish only if it runs on real time.
        Time.TimeScale = 0f;
        _rig.Advance(0.3f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, completed);

        fade.SceneObject.SetActive(false);
        fade.SceneObject.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        _rig.Advance(0.1f);
        fade.SceneObject.SetActive(false);
        // The fade is cut off partway: the alpha must stay where it stopped, and completion must
        // not be reported a second time.
        var stoppedAt = group.Alpha;
        _rig.Advance(0.3f);
        Assert.Equal(stoppedAt, group.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ADeclineButtonTakesInputOnlyAfterItsDelay()
    {
        var root = new SceneObject("NoThanks");
        // The object is inactive while the component is added, so the delay is set before
        // activation starts the fade.
        root.SetActive(false);
        var fade = root.AddComponent<UINoThanksFade>();
        fade.activateRaycastTime = 1f;
        root.SetActive(true);
        var group = root.GetComponent<CanvasGroup>()!;
        _rig.Advance(0.5f);
        Assert.False(group.Interactable, "0.5 s in");
        Assert.Equal(1f, group.Alpha);
        _rig.Advance(0.6f);
        Assert.True(group.Interactable, "1.1 s in");
    }
}
