namespace Bonebrew.Engine.Rendering;

/// <summary>The space particles live in once born.</summary>
public enum SimulationSpace
{
    /// <summary>Positions relative to the system's object: particles move with it.</summary>
    Local = 0,

    /// <summary>World positions: particles stay where they were born while the system moves on (trails, dust).</summary>
    World = 1,
}
