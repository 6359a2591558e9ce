namespace Bonebrew.Game.UI;

/// <summary>
/// What the interface asks of the sound manager: the muffle while a screen that wants it is open,
/// and the interface's one-shot sounds and voices by name. The sound manager implements it; until
/// then the interface is silent.
/// </summary>
public interface IUIAudio
{
    /// <summary>Muffles the game's sounds for the interface (true) or lifts the muffle (false).</summary>
    void SetInterfaceMuffle(bool muffled);

    /// <summary>Plays the interface sound or voice named <paramref name="sound"/> (for instance `gameWinUI`).</summary>
    void PlayInterfaceSound(string sound);
}
