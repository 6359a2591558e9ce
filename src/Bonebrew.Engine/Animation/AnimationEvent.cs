namespace Bonebrew.Engine.Animation;

/// <summary>A named moment of an action, raised by the <see cref="Animator"/> playing it; <see cref="Time"/> in seconds into the action.</summary>
public readonly record struct AnimationEvent(string Name, string Action, float Time, int IntParameter);
