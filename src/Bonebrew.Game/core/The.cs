using Bonebrew.Game.Character;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Core;

/// <summary>
/// The scene's service registry: the managers, found once when a scene core is created. A lookup
/// that finds nothing leaves its field empty.
/// </summary>
public static class The
{
    public static GameManager? GameManager;

    public static UIManager? UIManager;

    public static CameraManager? CameraManager;

    /// <summary>The person playing, who owns the hero (the level's <see cref="LevelState.Player"/>).</summary>
    public static Player? Player => LevelState.Current.Player;

    /// <summary>Parent of world texts that must stay where they were spawned; made anew for each scene.</summary>
    public static Transform? Trashbin;

    /// <summary>Fills the registry for the scene that is starting.</summary>
    public static void Init()
    {
        GameManager = Find<GameManager>(false);
        UIManager = Find<UIManager>(false);
        CameraManager = Find<CameraManager>(false);
        Trashbin = new SceneObject("[Trashbin]").Transform;
    }

    /// <summary>The first object of kind T in the loaded scenes, inactive ones included when asked.</summary>
    public static T? Find<T>(bool includeInactive)
        where T : class => SceneObject.FindFirstOfKind<T>(includeInactive);
}
