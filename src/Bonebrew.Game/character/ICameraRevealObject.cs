namespace Bonebrew.Game.Character;

/// <summary>Something the camera manager can reveal: what to look at, and a routine that lasts as long as the look.</summary>
public interface ICameraRevealObject
{
    SceneObject? GetTarget();

    IEnumerator<Wait> OnReveal();
}
