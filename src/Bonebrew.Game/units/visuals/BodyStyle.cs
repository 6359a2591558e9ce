using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>How a humanoid body is proportioned: overall size, bulk, skin, and robe or legs.</summary>
public readonly record struct BodyStyle
{
    public BodyStyle()
    {
    }

    /// <summary>Uniform size of the whole body; 1 is a man of about 1.9 units. Default 1.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Width of torso and limbs relative to an ordinary man. Default 1.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Colour of the head and the bare limbs.</summary>
    public Color Skin { get; init; } = TeamPalette.HumanSkin;

    /// <summary>Colour of the legs (or the robe's hem when <see cref="Robe"/> is set, which is team-tinted instead).</summary>
    public Color Legs { get; init; } = TeamPalette.Leather;

    /// <summary>A long robe in the team colour instead of legs.</summary>
    public bool Robe { get; init; }

    /// <summary>Thin bare-bone limbs and ribs instead of a tunic.</summary>
    public bool Skeletal { get; init; }

    /// <summary>Colour of a bare torso in place of the team-coloured tunic; null wears the tunic.</summary>
    public Color? BareTorso { get; init; }

    /// <summary>Height of the feet above the template's root, in world units (an archer on a tower). Default 0.</summary>
    public float Lift { get; init; }

    /// <summary>How far the arms reach forward at rest, in degrees from hanging. Default 35.</summary>
    public float ArmPitch { get; init; } = 35f;
}
