using System.Numerics;

namespace Bonebrew.Desktop.Showcase;

/// <summary>The showcase's camera: behind and above the field, looking down at it (engine axes).</summary>
internal static class ShowcaseCameraPose
{
    public static readonly Vector3 Position = new(0, 17, -27);
    public static readonly Vector3 Target = new(0, 0, 1.5f);

    /// <summary>Vertical field of view, in degrees.</summary>
    public const float FieldOfView = 50f;
}
