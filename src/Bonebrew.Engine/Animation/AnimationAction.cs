namespace Bonebrew.Engine.Animation;

/// <summary>One action (state) an <see cref="Animator"/> can play: its length in seconds, whether it loops, and what follows it.</summary>
internal sealed class AnimationAction
{
    public AnimationAction(string name, float length, bool loop, int nextHash)
    {
        Name = name;
        Length = length;
        Loop = loop;
        NextHash = nextHash;
    }

    public string Name { get; }

    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Hash of the action entered when a non-looping one ends; 0 holds the last pose.</summary>
    public int NextHash { get; set; }

    /// <summary>Kept sorted by time.</summary>
    public List<AnimationEvent> Events { get; } = [];

    public List<Action> EnterHooks { get; } = [];
}
