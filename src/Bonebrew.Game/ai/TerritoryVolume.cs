using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Ai;

/// <summary>
/// A level's territory marker as a box on the ground plane: centred on the marker, its
/// <c>size</c> setting (x, y, z in world units) wide; without one, a tile of 10 × 10.
/// </summary>
public readonly struct TerritoryVolume
{
    public readonly StrategyManager.Territory territory;
    public readonly Vector2 min;
    public readonly Vector2 max;

    public TerritoryVolume(StrategyManager.Territory territory, Vector2 min, Vector2 max)
    {
        this.territory = territory;
        this.min = min;
        this.max = max;
    }

    /// <summary>Whether a point lies inside on the ground plane (edges included).</summary>
    public bool Contains(Vector3 point) => point.X >= min.X && point.X <= max.X && point.Z >= min.Y && point.Z <= max.Y;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the level's territories, in the controller's order.</summary>
    public static void Read(LevelController controller, List<TerritoryVolume> results)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var (territory, marker) in controller.Territories)
        {
            var size = new Vector2(10f, 10f);
            if (marker.GetComponent<LevelObject>()?.Settings.size is { } box)
            {
                size = new Vector2(box.X, box.Z);
            }

            var centre = new Vector2(marker.Transform.Position.X, marker.Transform.Position.Z);
            results.Add(new TerritoryVolume(territory, centre - (size * 0.5f), centre + (size * 0.5f)));
        }
    }
}
