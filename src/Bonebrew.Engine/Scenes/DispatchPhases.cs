namespace Bonebrew.Engine;

/// <summary>Which frame calls a component type overrides, found once per type.</summary>
[Flags]
internal enum DispatchPhases
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
