using Bonebrew.Engine.Input;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// The keys a player can move, kept in the settings record. The game itself always reads an
/// action's usual key (Space for the orders, 1 to 6 for the shop, WASD to steer); the desktop input
/// asks <see cref="Logical"/> which key a pressed key stands for, so a moved action answers on its
/// new key and no longer on its old one. Escape always opens the settings and cannot be taken.
/// </summary>
public static class KeyBindings
{
    /// <summary>The actions that can be moved, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<KeyAction> Actions =
    [
        new("orders", "ORDERS", Key.Space),
        new("up", "MOVE UP", Key.W),
        new("left", "MOVE LEFT", Key.A),
        new("down", "MOVE DOWN", Key.S),
        new("right", "MOVE RIGHT", Key.D),
        new("unit1", "UNIT 1", Key.Digit1),
        new("unit2", "UNIT 2", Key.Digit2),
        new("unit3", "UNIT 3", Key.Digit3),
        new("unit4", "UNIT 4", Key.Digit4),
        new("unit5", "UNIT 5", Key.Digit5),
        new("unit6", "UNIT 6", Key.Digit6),
    ];

    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static Key[]? s_map;
    private static SaveController.SettingsSave? s_mapFor;
    private static int s_mapVersion = -1;
    private static int s_version;

    /// <summary>While true the desktop passes every key as it is (the settings wait for the key of a binding).</summary>
    public static bool PassThrough { get; set; }

    /// <summary>Whether <paramref name="key"/> may be given to an action.</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.Escape or Key.F11 or Key.F12 or Key.LeftAlt or Key.RightAlt);

    /// <summary>The key <paramref name="action"/> answers on now: its stored key, or its usual key when none (or a key that cannot be bound) is stored.</summary>
    public static Key Get(KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var stored = SaveController.Settings.keyBindings;
        if (stored != null && stored.TryGetValue(action.Name, out var name) && Enum.TryParse<Key>(name, false, out var key) && Enum.IsDefined(key) && CanBind(key))
        {
            return key;
        }

        return action.DefaultKey;
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/>; an action that had that key takes
    /// the moved action's old key, so no two actions share one. Returns false, changing nothing, for a key that cannot be bound.
    /// </summary>
    public static bool Rebind(KeyAction action, Key key)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CanBind(key))
        {
            return false;
        }

        var old = Get(action);
        var settings = SaveController.Settings;
        settings.keyBindings ??= [];
        foreach (var other in Actions)
        {
            if (other != action && Get(other) == key)
            {
                Store(settings, other, old);
            }
        }

        Store(settings, action, key);
        s_version++;
        return true;
    }

    /// <summary>Every action back on its usual key.</summary>
    public static void ResetAll()
    {
        SaveController.Settings.keyBindings = [];
        s_version++;
    }

    /// <summary>
    /// The key the game should see when <paramref name="pressed"/> is held: the usual key of the action
    /// bound to it, <see cref="Key.None"/> for an action's usual key that was moved elsewhere, else the key itself.
    /// </summary>
    public static Key Logical(Key pressed)
    {
        if (PassThrough)
        {
            return pressed;
        }

        var map = Map();
        var index = (int)pressed;
        return index >= 0 && index < map.Length ? map[index] : pressed;
    }

    private static void Store(SaveController.SettingsSave settings, KeyAction action, Key key)
    {
        if (key == action.DefaultKey)
        {
            settings.keyBindings.Remove(action.Name);
        }
        else
        {
            settings.keyBindings[action.Name] = key.ToString();
        }
    }

    private static Key[] Map()
    {
        var settings = SaveController.Settings;
        if (s_map != null && s_mapVersion == s_version && ReferenceEquals(s_mapFor, settings))
        {
            return s_map;
        }

        var map = s_map ??= new Key[s_keyCount];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = (Key)i;
        }

        foreach (var action in Actions)
        {
            if (Get(action) != action.DefaultKey)
            {
                map[(int)action.DefaultKey] = Key.None;
            }
        }

        foreach (var action in Actions)
        {
            map[(int)Get(action)] = action.DefaultKey;
        }

        s_mapFor = settings;
        s_mapVersion = s_version;
        return map;
    }
}
