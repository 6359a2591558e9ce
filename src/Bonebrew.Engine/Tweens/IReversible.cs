namespace Bonebrew.Engine.Tweens;

/// <summary>The settings of a value tween that do not depend on its value type.</summary>
internal interface IReversible
{
    /// <summary>Plays from the end to the current value.</summary>
    void Reverse();

    void SetRelative(bool relative);
}
