using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI;

/// <summary>
/// What the interface asks of the camera manager: which canvas the interface camera renders, and
/// switching the world camera off while a panel covers the whole screen. The camera manager
/// implements it; until then the interface works without it.
/// </summary>
public interface IUICameraControl
{
    /// <summary>The screen-space canvas of the interface, given once when the manager starts.</summary>
    void SetInterfaceCanvas(Canvas canvas);

    /// <summary>Switches the world camera on or off.</summary>
    void SetWorldCameraEnabled(bool enabled);
}
