namespace Bonebrew.Game.World;

/// <summary>Measures decoration templates for the map generator.</summary>
public interface IDecorationShapes
{
    DecorationShape Measure(string templateKey);
}
