namespace Bonebrew.Game.UI;

/// <summary>An endless attention pulse on a button, which a scale animation on the same object pauses while it plays.</summary>
public interface IUIYoyo
{
    void StopYoyo();

    void StartYoyo();
}
