using System.Globalization;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// Shown over the world camera once the level is loaded; dismissing it starts the level's start
/// sequence (its on-hide callback), once.
/// </summary>
public class UILevelStartPanel : UIConfirmPanel
{
    /// <summary>Shows "LEVEL n" with the saved level number.</summary>
    public Text? levelText;

    public override void Show(bool animate)
    {
        base.Show(animate);
        UpdateProgress();
    }

    /// <summary>Writes the saved level number.</summary>
    public void UpdateProgress()
    {
        if (levelText != null)
        {
            levelText.Value = "LEVEL " + SaveController.General.level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
