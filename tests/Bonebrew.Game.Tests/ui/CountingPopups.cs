using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

/// <summary>A popup that counts its showings and hidings (and can note its name when it hides).</summary>
public class CountingPopup : UIPopup
{
    public int Shows { get; private set; }

    public int Hidden { get; private set; }

    public List<string>? HiddenBy { get; set; }

    public override void Show(bool animate)
    {
        Shows++;
        base.Show(animate);
    }

    public override void OnHide()
    {
        Hidden++;
        HiddenBy?.Add(SceneObject.Name);
        base.OnHide();
    }
}

public sealed class CountingPopupA : CountingPopup;

public sealed class CountingPopupB : CountingPopup;

public sealed class CountingPopupC : CountingPopup;

public sealed class MissingPopup : UIPopup;
