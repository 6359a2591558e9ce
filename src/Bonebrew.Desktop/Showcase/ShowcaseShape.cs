using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// One lit shape of the showcase with its floating label. Every enabled shape is in <see cref="All"/>,
/// which the renderer walks without searching the scene.
/// </summary>
// TODO: replace with the engine's MeshRenderer and a world-space label once the rendering model and UI tree are on main.
internal sealed class ShowcaseShape : Component
{
    private static readonly List<ShowcaseShape> s_all = [];

    public static IReadOnlyList<ShowcaseShape> All => s_all;

    /// <summary>0 cube, 1 sphere, 2 cylinder, 3 cone.</summary>
    public int Kind { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height in world units; the footprint is 0.9 × 0.9.</summary>
    public float Height { get; set; } = 1f;

    public string Label { get; set; } = string.Empty;

    /// <summary>Turn rate around the up axis, in degrees per second.</summary>
    public float SpinDegreesPerSecond { get; set; }

    /// <summary>Where the label floats, in world units above the ground point.</summary>
    public Vector3 LabelAnchor => Transform.Position + new Vector3(0, Height + 0.45f, 0);

    protected override void OnEnable() => s_all.Add(this);

    protected override void OnDisable() => s_all.Remove(this);

    protected override void Update()
    {
        if (SpinDegreesPerSecond != 0)
        {
            Transform.LocalRotation *= MathX.AngleAxis(SpinDegreesPerSecond * Time.DeltaTime, MathX.Up);
        }
    }
}
