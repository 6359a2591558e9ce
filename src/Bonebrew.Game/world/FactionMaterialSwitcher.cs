using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.World;

/// <summary>
/// Gives the object's renderer the material of the faction that holds its ground. A faction
/// without an entry leaves the current material as it is.
/// </summary>
public sealed class FactionMaterialSwitcher : Component, ICorruptible
{
    private MeshRenderer? _renderer;

    /// <summary>The material shown for each faction; factions not listed keep whatever is shown.</summary>
    public readonly Dictionary<Faction, Material> factionMaterials = [];

    public void Corrupt(Faction faction)
    {
        if (!factionMaterials.TryGetValue(faction, out var material))
        {
            return;
        }

        // Found on first use: the switcher may be added before the renderer it drives.
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer == null || _renderer.IsDestroyed)
        {
            Log.Warning($"Faction material switcher on `{SceneObject.Name}`: no mesh renderer on the object to give the {faction} material `{material.Name}` to.");
            return;
        }

        _renderer.SharedMaterial = material;
    }
}
