namespace Bonebrew.Game.World;

/// <summary>
/// Shows the one of three objects that belongs to the faction holding its ground and hides the
/// others. Any of the three may be missing: a faction without one shows nothing.
/// </summary>
public sealed class FactionObjectSwitcher : Component, ICorruptible
{
    public SceneObject? neutralObj;
    public SceneObject? playerObj;
    public SceneObject? enemyObj;

    public void Corrupt(Faction faction)
    {
        neutralObj?.SetActive(false);
        playerObj?.SetActive(false);
        enemyObj?.SetActive(false);
        var shown = faction switch
        {
            Faction.Neutral => neutralObj,
            Faction.Player => playerObj,
            Faction.Enemy => enemyObj,
            _ => null,
        };
        shown?.SetActive(true);
    }
}
