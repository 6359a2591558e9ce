namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>
    /// Gives every living unit of <paramref name="team"/> the order, with its status icon told.
    /// Units made later get the order their creator passes, not this one. (The player character
    /// takes team 0's order first once it exists.)
    /// </summary>
    public void SetOrders(int team, Orders orders)
    {
        var controller = GetComponent<LevelController>() ?? The.GameManager?.LvlController;
        controller?.SetTeamOrders(team, orders);
    }
}
