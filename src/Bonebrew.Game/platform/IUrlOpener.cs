namespace Bonebrew.Game.Platform;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
