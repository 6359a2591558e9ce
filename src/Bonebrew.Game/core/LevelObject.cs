using System.Text.Json;

namespace Bonebrew.Game.Core;

/// <summary>A placed object of a level file: what it is, whose it is, and its authored settings, read and checked once.</summary>
public sealed class LevelObject : Component
{
    private LevelSiteSettings? _settings;

    public LevelObjectKind kind;

    /// <summary>0 the player's, 1 the enemy's, -1 nobody's.</summary>
    public int team = -1;

    /// <summary>The settings as authored; read into <see cref="Settings"/> by the level loader (or on first use for an object placed by code).</summary>
    public Dictionary<string, JsonElement>? settings;

    /// <summary>The object's settings, typed and checked. An object placed by code has its raw settings read on first use; a bad one throws, naming the object.</summary>
    public LevelSiteSettings Settings
    {
        get
        {
            if (_settings == null)
            {
                var problems = new List<string>();
                var read = LevelSiteSettings.Read(kind, settings, $"object `{SceneObject.Name}` (`{kind}`)", problems);
                if (problems.Count > 0)
                {
                    throw new InvalidDataException(string.Join("; ", problems) + ".");
                }

                _settings = read;
            }

            return _settings;
        }
        set => _settings = value;
    }
}
