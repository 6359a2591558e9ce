namespace Bonebrew.Game.UI;

/// <summary>Names of the interface sounds and voices the framework's screens ask for.</summary>
public static class UISounds
{
    public const string GameWin = "gameWinUI";
    public const string GameLose = "gameLoseUI";
    public const string VictoryVoice = "victory";
    public const string DefeatVoice = "defeat";

    /// <summary>A popup opens or closes.</summary>
    public const string PopupOpen = "resourcePackPopup";
    public const string PopupClose = "resourcePackPopupHide";
}
