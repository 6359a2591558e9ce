namespace VantorSpace;

#pragma warning disable IDE1006 // The documented names.
/// <summary>Whether a placement of the placement table is on.</summary>
public enum remotePlacmentStatus
{
    on = 0,
    off = 1,
}
#pragma warning restore IDE1006
