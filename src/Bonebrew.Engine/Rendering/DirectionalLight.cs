using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// A light from far away: parallel rays along the object's forward (+z), like the sun. Listed in its
/// scene's <see cref="RenderWorld"/> while enabled; the first enabled one lights the scene.
/// </summary>
public sealed class DirectionalLight : Component, IRenderListed
{
    int IRenderListed.RenderListIndex { get; set; } = -1;

    /// <summary>Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>. Default 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light reaching every lit surface from all around, added before shading. Default a dim grey.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>The direction the light travels, in world space (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    internal RenderWorld? World { get; private set; }

    protected internal override void OnEnable()
    {
        World = RenderWorld.Of(SceneObject);
        World?.LightList.Add(this);
    }

    protected internal override void OnDisable()
    {
        World?.LightList.Remove(this);
        World = null;
    }
}
