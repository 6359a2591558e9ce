namespace Bonebrew.Engine.Tweens;

/// <summary>A nested tween or a callback placed at <see cref="Start"/> seconds on a sequence's timeline.</summary>
internal readonly record struct SequenceItem(double Start, TweenNode? Node, Action? Callback, int Order);
