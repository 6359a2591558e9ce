using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> as a quad in the object's x-y plane, facing -z (towards a
/// camera looking along +z), sized by the sprite's pixels per unit and the transform's scale. With
/// <see cref="Billboard"/> it turns to face the camera that draws it. Sprites draw after the opaque
/// surfaces in <see cref="SortingOrder"/> (lower first).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Draw order among sprites, lower first; equal orders draw in the order they were enabled. Default 0.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Face the drawing camera whatever the object's rotation. Default false.</summary>
    public bool Billboard { get; set; }

    /// <summary>Mirror left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror top to bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>Size in world units before the transform's scale: the sprite's pixels over its pixels per unit; zero without a sprite.</summary>
    public Vector2 LocalSize => Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.Zero;

    /// <summary>
    /// Sets the sprite by atlas and name; an unknown name leaves no sprite (nothing is drawn) and is
    /// logged once per name.
    /// </summary>
    public void SetSprite(string atlasName, string spriteName) => Sprite = SpriteAtlases.FindSprite(atlasName, spriteName);

    internal override void AddTo(RenderWorld world) => world.SpriteList.Add(this);

    internal override void RemoveFrom(RenderWorld world) => world.SpriteList.Remove(this);
}
