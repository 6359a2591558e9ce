using Bonebrew.Engine;

namespace Bonebrew.Desktop.Showcase;

/// <summary>Turns its object about the up axis.</summary>
internal sealed class ShowcaseSpinner : Component
{
    /// <summary>Turn rate in degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.LocalRotation *= MathX.AngleAxis(DegreesPerSecond * Time.DeltaTime, MathX.Up);
}
