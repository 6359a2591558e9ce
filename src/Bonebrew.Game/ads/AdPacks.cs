using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Ads;

/// <summary>
/// The level's ad packs. A level file may place its own; a level without any gets a gold pack a few
/// steps in front of the player's start and a perk pack beside it.
/// </summary>
public static class AdPacks
{
    public const string ResourcePackName = "ResourcePack";
    public const string PerkPackName = "PerkPack";

    /// <summary>Where the default packs stand from the player's start: along the level's forward and its right.</summary>
    public const float ForwardOffset = 3f;
    public const float SideOffset = 6f;

    private static readonly Color s_chest = new(0.45f, 0.3f, 0.15f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_bone = new(0.9f, 0.88f, 0.78f);

    public static void PlaceDefaults(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (manager.LvlController is not { } controller || manager.CurrentLevel is not { } level
            || controller.SceneObject.GetComponentInChildren<RewardedAdPack>(true) != null)
        {
            return;
        }

        var start = CameraPlacement.FindObject(level, LevelObjectKind.PlayerSpawn, -1)
            ?? CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 0);
        var origin = start?.Position ?? level.Transform.Position;
        var forward = CameraPlacement.LevelForward(level);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var gold = Build(controller.SceneObject.Transform, ResourcePackName, origin + (forward * ForwardOffset), s_gold).AddComponent<ResourcePack>();
        gold.lootType = LootElement.Type.Gold;
        var perk = Build(controller.SceneObject.Transform, PerkPackName, origin + (forward * ForwardOffset) + (right * SideOffset), s_bone).AddComponent<PerkPack>();
        perk.perk = "skeleton_army";
    }

    /// <summary>A pack: its object at the ground point, and a chest below it (the visible child that jumps).</summary>
    public static SceneObject Build(Transform parent, string name, Vector3 position, Color trim)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        var body = new SceneObject("Chest");
        body.Transform.SetParent(root.Transform, false);
        LevelTemplates.Shape(body, PrimitiveShape.Cube, s_chest, new Vector3(0f, 0.5f, 0f), new Vector3(1.4f, 1f, 1f), "Box");
        LevelTemplates.Shape(body, PrimitiveShape.Cube, trim, new Vector3(0f, 1.05f, 0f), new Vector3(1.5f, 0.2f, 1.1f), "Lid");
        LevelTemplates.Shape(body, PrimitiveShape.Sphere, trim, new Vector3(0f, 1.5f, 0f), new Vector3(0.6f), "Glow");
        return root;
    }
}
