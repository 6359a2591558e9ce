using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.UI.World;

/// <summary>Something the edge pointers can lead the player to: the enemy cauldron, the hero, loot, packs.</summary>
public interface IPointable
{
    /// <summary>The world position pointed at.</summary>
    Vector3 GetPointerTarget();

    /// <summary>The pointer's icon, or null for a pointer without one.</summary>
    Sprite? GetPointerIcon();

    /// <summary>False once the target is gone (destroyed); its pointer is then taken back.</summary>
    bool IsPointerTargetAlive => this is not Component { IsDestroyed: true };
}
