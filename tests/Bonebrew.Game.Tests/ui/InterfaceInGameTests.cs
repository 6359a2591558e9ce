/*
 * Starts the game through a GameFlowHost and checks what start-up connects to the interface: the
 * scene's camera manager, its audio component and the banner padding from the tuning record.
 * RunUntilReady has to come before anything is read through The, and RunSeconds then moves the
 * game forward so that delayed effects can show. Panels are opened by calling OnLevelEnded on the
 * manager, without playing a level out.
 */
using Bonebrew.Engine.UI;
using Bonebrew.Game.Audio;
using Bonebrew.Game.Core;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;
using VantorSpace;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The interface's camera, sound and tuning sides as the game's own start-up connects them.</summary>
public sealed class InterfaceInGameTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheInterfaceTalksToTheScenesCameraManagerAndSoundSide()
    {
        _host.RunUntilReady();
        var ui = The.UIManager!;
        var cameras = The.CameraManager!;

        Assert.Same(cameras, ui.cameraControl);
        Assert.Same(Bonebrew.Engine.SceneObject.FindFirstOfKind<InterfaceAudio>(), ui.audio);
        Assert.Same(ui.GetCanvas(), cameras.InterfaceCanvas);
    }

    [Fact]
    public void TheEndPanelPlaysItsVoiceAndStingMufflesTheGameAndTheReloadLiftsTheMuffle()
    {
        _host.RunUntilReady();
        var audio = (InterfaceAudio)The.UIManager!.audio!;
        Assert.False(audio.IsMuffled);

        _host.Manager!.OnLevelEnded(true, "");
        _host.RunSeconds(0.5);

        Assert.Equal([UISounds.VictoryVoice, UISounds.GameWin], audio.Played);
        Assert.True(audio.IsMuffled, "the victory panel does not muffle the game");
        Assert.Equal([UISounds.VictoryVoice, UISounds.GameWin], InterfaceAudio.RunSounds);

        // The old manager and the old audio component are held across the restart. IsDestroyed on
        // the first proves that the scene really went away, and the muffle is then checked on both
        // the old component and the new scene's one.
        var ended = _host.Manager;
        _host.Manager.RestartLevel();
        _host.RunUntilReady();
        Assert.True(ended.IsDestroyed);
        Assert.False(audio.IsMuffled, "the muffle outlived the scene that asked for it");
        Assert.False(((InterfaceAudio)The.UIManager!.audio!).IsMuffled);
    }

    [Fact]
    public void AFullScreenPanelSwitchesTheWorldCameraOffHalfASecondAfterOpeningAndBackOnWhenItCloses()
    {
        _host.RunUntilReady();
        var ui = The.UIManager!;
        var main = The.CameraManager!.GetMainCamera()!;
        var panel = ui.GetPanel<UILevelFailedPanel>()!;
        panel.disableMainCameraWhileOpen = true;

        _host.Manager!.OnLevelEnded(false, "YOU RAN OUT OF TIME");
        _host.RunSeconds(0.4);
        Assert.True(main.Enabled, "the world camera went off before the half second");
        // 0.4 s plus 0.2 s passes the half-second mark, so the two checks bracket the moment of
        // switching off.
        _host.RunSeconds(0.2);
        Assert.False(main.Enabled, "the world camera is still on 0.6 s after the panel opened");

        // Closed without the scene reload its button would start, to see the world come back.
        panel.SetOnHideCallback(null);
        panel.Hide(false);
        // A few frames must be enough here: the way back has no half-second delay.
        _host.RunSeconds(0.06);
        Assert.True(main.Enabled, "closing the panel did not bring the world camera back");
    }

    /// <summary>
    /// At level index 0, a minimum of 0 is reached and gives 120, a minimum of 1 is not reached and
    /// gives 0. A minimum of -1 gives 0 as well, although index 0 lies above it, so a negative
    /// value turns the padding off.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 120f)]
    [InlineData(1, 0f)]
    public void TheBannerPaddingComesFromTheTuningRecordAtStartUp(int minLevel, float expectedPadding)
    {
        // A new player is at level index 0; the record in force when the main scene starts counts.
        VantorManager.ApplyGameConfig(new Bonebrew.Game.Ads.RemoteGameConfig { min_show_banner_level = minLevel, banner_padding = 120 });
        _host.RunUntilReady();

        var holder = The.UIManager!.panelHolder!;
        Assert.True(holder.Padding.Bottom == expectedPadding, $"min banner level {minLevel}: bottom padding {holder.Padding.Bottom}");
    }
}
