namespace Bonebrew.Game.UI;

/// <summary>
/// A panel with no behaviour of its own. It holds the default slot of the panel list (shown
/// whenever no other panel is) until the in-level status display takes it.
/// </summary>
public class UIPlainPanel : UIPanel
{
    public override bool AllowsInterstitial => true;
}
