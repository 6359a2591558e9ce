using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>Tints the renderers on its object with a team's colour, so that shots and impacts read by side.</summary>
public sealed class TeamEffect : Component
{
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>Which of the team's colours the renderers take.</summary>
    public TeamPart part = TeamPart.Primary;

    /// <summary>The team of the last <see cref="Setup"/>; -1 before the first.</summary>
    public int Team { get; private set; } = -1;

    /// <summary>Takes the colour of <paramref name="team"/> (0 the player's, any other the enemy's).</summary>
    public void Setup(int team)
    {
        Team = team;
        if (_renderers.Count == 0)
        {
            SceneObject.GetComponents(_renderers);
        }

        var color = TeamPalette.For(team, part);
        for (var i = 0; i < _renderers.Count; i++)
        {
            // A see-through effect stays as see-through as its material.
            var alpha = _renderers[i].SharedMaterial is { } material ? material.Color.A : 1f;
            _renderers[i].SetColorOverride(color with { A = alpha });
        }
    }
}
