using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// A humanoid body being built, with helpers to add parts in the body's own rest frame (feet at the
/// origin, y up, z forward, before any scaling of the body). A part held in a hand is authored in
/// that same frame and then hung on the hand, so weapons are placed where they look right at rest
/// and follow the arm when it swings.
/// </summary>
public sealed class BodyRig
{
    internal BodyRig(SceneObject root, UnitBody body, Transform pose, int team)
    {
        Root = root;
        Body = body;
        Pose = pose;
        Team = team;
    }

    public SceneObject Root { get; }

    public UnitBody Body { get; }

    /// <summary>The part of the body that bobs and falls; everything visible hangs under it.</summary>
    public Transform Pose { get; }

    /// <summary>The team the template is tinted for.</summary>
    public int Team { get; }

    public Transform ShoulderLeft { get; internal set; } = null!;

    public Transform ShoulderRight { get; internal set; } = null!;

    /// <summary>The pivot the attack swing turns, under the right shoulder.</summary>
    public Transform SwingRight { get; internal set; } = null!;

    public Transform SwingLeft { get; internal set; } = null!;

    public Transform HandLeft { get; internal set; } = null!;

    public Transform HandRight { get; internal set; } = null!;

    public Transform Head { get; internal set; } = null!;

    /// <summary>Where the hands are at rest, in the body frame.</summary>
    public Vector3 HandLeftAt { get; internal set; }

    public Vector3 HandRightAt { get; internal set; }

    /// <summary>Top of the head, in the body frame.</summary>
    public float HeadTop { get; internal set; }

    /// <summary>A shape on the body, in the body frame.</summary>
    public MeshRenderer Part(PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, string name = "Part") =>
        UnitParts.Shape(Pose, shape, color, position, scale, Quaternion.Identity, name);

    /// <summary>A turned shape on the body, in the body frame (<paramref name="euler"/> in degrees).</summary>
    public MeshRenderer Part(PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler, string name = "Part") =>
        UnitParts.Shape(Pose, shape, color, position, scale, MathX.Euler(euler), name);

    /// <summary>A shape in a team colour on the body.</summary>
    public MeshRenderer TeamPart(TeamPart part, PrimitiveShape shape, Vector3 position, Vector3 scale, string name = "Part") =>
        TeamPart(part, shape, position, scale, Vector3.Zero, name);

    public MeshRenderer TeamPart(TeamPart part, PrimitiveShape shape, Vector3 position, Vector3 scale, Vector3 euler, string name = "Part")
    {
        var renderer = Part(shape, TeamPalette.For(Team, part), position, scale, euler, name);
        Body.AddTeamPart(renderer, part);
        return renderer;
    }

    /// <summary>A rod (a cylinder, or a cube with <paramref name="square"/>) from one body-frame point to another.</summary>
    public MeshRenderer Rod(Color color, Vector3 from, Vector3 to, float thickness, bool square = false, string name = "Rod") =>
        UnitParts.Rod(Pose, square ? PrimitiveShape.Cube : PrimitiveShape.Cylinder, color, from, to, thickness, name);

    /// <summary>A shape stretched from one body-frame point to another (a cone's tip at <paramref name="to"/>).</summary>
    public MeshRenderer Rod(PrimitiveShape shape, Color color, Vector3 from, Vector3 to, float thickness, string name) =>
        UnitParts.Rod(Pose, shape, color, from, to, thickness, name);

    /// <summary>A team-coloured shape stretched from one body-frame point to another.</summary>
    public MeshRenderer TeamRod(TeamPart part, PrimitiveShape shape, Vector3 from, Vector3 to, float thickness, string name)
    {
        var renderer = Rod(shape, TeamPalette.For(Team, part), from, to, thickness, name);
        Body.AddTeamPart(renderer, part);
        return renderer;
    }

    /// <summary>A team-coloured rod.</summary>
    public MeshRenderer TeamRod(TeamPart part, Vector3 from, Vector3 to, float thickness, bool square = false, string name = "Rod")
    {
        var renderer = Rod(TeamPalette.For(Team, part), from, to, thickness, square, name);
        Body.AddTeamPart(renderer, part);
        return renderer;
    }

    /// <summary>Hangs an authored part on a hand (or the head), keeping where it is, so it follows that limb.</summary>
    public MeshRenderer Hold(Transform limb, MeshRenderer part)
    {
        part.Transform.SetParent(limb, worldPositionStays: true);
        return part;
    }
}
