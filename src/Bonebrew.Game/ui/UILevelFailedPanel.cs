using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI;

/// <summary>The end panel of a lost level: it stops the level clock and shows why; closing it replays the level.</summary>
public class UILevelFailedPanel : UIConfirmPanel
{
    /// <summary>The reason; keeps its designed text when the level ends without one.</summary>
    public Text? reasonLabel;

    /// <summary>Shows the panel; a non-empty <paramref name="reasonString"/> replaces the reason label's text. Nothing is saved.</summary>
    public void OpenPopup(string? reasonString)
    {
        ShowThroughManager(true);
        if (!string.IsNullOrEmpty(reasonString) && reasonLabel != null)
        {
            reasonLabel.Value = reasonString;
        }

        _manager?.PlaySound(UISounds.DefeatVoice);
        _manager?.PlaySound(UISounds.GameLose);
    }

    /// <summary>Shows the panel and stops the level clock.</summary>
    public override void Show(bool animate)
    {
        base.Show(animate);
        GameTime.canProgressTime = false;
    }
}
