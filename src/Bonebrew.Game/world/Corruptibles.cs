namespace Bonebrew.Game.World;

/// <summary>Switches every faction look under an object at once, as when the ground it stands on changes hands.</summary>
public static class Corruptibles
{
    // PERF: one buffer for every call; captures are rare, but a level start may switch many objects.
    private static readonly List<ICorruptible> s_found = [];
    private static bool s_walking;

    /// <summary>
    /// Calls <see cref="ICorruptible.Corrupt"/> with <paramref name="faction"/> on every corruptible
    /// on <paramref name="root"/> and below it, inactive ones included (a hidden look must still
    /// follow the owner), in hierarchy order. Returns how many were switched.
    /// </summary>
    public static int CorruptAll(SceneObject root, Faction faction)
    {
        ArgumentNullException.ThrowIfNull(root);
        // A switcher that itself switches a subtree would clear the shared buffer under our feet.
        var found = s_walking ? new List<ICorruptible>() : s_found;
        var outer = !s_walking;
        s_walking = true;
        try
        {
            found.Clear();
            root.GetComponentsInChildren(found, includeInactive: true);
            for (var i = 0; i < found.Count; i++)
            {
                found[i].Corrupt(faction);
            }

            return found.Count;
        }
        finally
        {
            found.Clear();
            if (outer)
            {
                s_walking = false;
            }
        }
    }
}
