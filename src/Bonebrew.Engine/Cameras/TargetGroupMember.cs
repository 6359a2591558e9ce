namespace Bonebrew.Engine.Cameras;

/// <summary>One member of a <see cref="TargetGroup"/>: its weight in the centre (0 ignores it) and its radius in world units.</summary>
public readonly record struct TargetGroupMember(Transform Target, float Weight, float Radius);
