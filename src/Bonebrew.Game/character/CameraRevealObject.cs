namespace Bonebrew.Game.Character;

/// <summary>Reveals one object for <see cref="RevealSeconds"/> of game time.</summary>
public sealed class CameraRevealObject : ICameraRevealObject
{
    /// <summary>How long each object is shown, in seconds of game time.</summary>
    public const float RevealSeconds = 2f;

    private readonly SceneObject? _target;

    public CameraRevealObject(SceneObject? target) => _target = target;

    public SceneObject? GetTarget() => _target;

    public IEnumerator<Wait> OnReveal()
    {
        yield return Wait.Seconds(RevealSeconds);
    }
}
