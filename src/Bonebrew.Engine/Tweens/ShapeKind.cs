namespace Bonebrew.Engine.Tweens;

/// <summary>The movement a <see cref="ShapeTweener"/> draws around its start.</summary>
internal enum ShapeKind
{
    /// <summary>Out along a vector and back, swinging past the start with decreasing swings.</summary>
    Punch,

    /// <summary>Jitter around the start between random points.</summary>
    Shake,

    /// <summary>Arc to an end point in one or more hops.</summary>
    Jump,
}
