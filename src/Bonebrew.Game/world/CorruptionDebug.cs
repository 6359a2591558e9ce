using Bonebrew.Engine.Rendering;
using Color = Bonebrew.Engine.Rendering.Color;

namespace Bonebrew.Game.World;

/// <summary>
/// Feeds the corruption zones to the ground's shader from two zone objects: each one's world
/// position is its zone's centre and its world x scale the radius. A zone is sent again in every
/// frame after its object moved or was scaled; textures and tints when it starts and when edited.
/// </summary>
public sealed class CorruptionDebug : Component
{
    public SceneObject? playerZone;
    public SceneObject? enemyZone;
    public Texture2D? playerTexture;
    public Texture2D? enemyTexture;
    public Color playerColor = new(0.45f, 0.95f, 0.3f, 0.9f);
    public Color enemyColor = new(1f, 0.3f, 0.22f, 0.9f);

    public void OnPlayerTextureChanged() => CorruptionManager.SetPlayerTexure(playerTexture);

    public void OnPlayerColorChanged() => CorruptionManager.SetPlayerColor(playerColor);

    public void OnEnemyTextureChanged() => CorruptionManager.SetEnemyTexture(enemyTexture);

    public void OnEnemyColorChanged() => CorruptionManager.SetEnemyColor(enemyColor);

    protected override void Start()
    {
        OnPlayerTextureChanged();
        OnEnemyTextureChanged();
        // The tints too: until a zone has its tint the ground would show it untinted.
        OnPlayerColorChanged();
        OnEnemyColorChanged();
        Update();
    }

    protected override void Update()
    {
        if (playerZone is { IsDestroyed: false } player && player.Transform.HasChanged)
        {
            // Lowered here, so an unmoved zone costs nothing; the next move raises it again.
            player.Transform.HasChanged = false;
            CorruptionManager.SetPlayerCenter(player.Transform.Position);
            CorruptionManager.SetPlayerRadius(player.Transform.LossyScale.X);
        }

        if (enemyZone is { IsDestroyed: false } enemy && enemy.Transform.HasChanged)
        {
            enemy.Transform.HasChanged = false;
            CorruptionManager.SetEnemyCenter(enemy.Transform.Position);
            CorruptionManager.SetEnemyRadius(enemy.Transform.LossyScale.X);
        }
    }
}
