namespace Bonebrew.Game.UI.Anim;

/// <summary>Base of the endless button animations that call for attention.</summary>
public abstract class UIButtonAnimation : Component, IUIYoyo
{
    public abstract bool IsPlaying { get; }

    public abstract void Play();

    public abstract void Stop();

    public void StopYoyo() => Stop();

    public void StartYoyo() => Play();
}
