using Bonebrew.Game.Core;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>
    /// The order last given to a whole team (<see cref="Orders.Defend"/> until one is given). The
    /// player's is what newly summoned units take, standing in for the player character's order.
    /// </summary>
    public Orders GetOrders(int team) => TeamId.IsTeam(team) ? State.Team(team).orders : Orders.Defend;

    /// <summary>
    /// Gives every living unit of <paramref name="team"/> the order, with its status icon told.
    /// Units made later get the order their creator passes, not this one. (The player character
    /// takes team 0's order first once it exists.)
    /// </summary>
    public void SetOrders(int team, Orders orders)
    {
        if (TeamId.IsTeam(team))
        {
            State.Team(team).orders = orders;
        }

        State.Controller?.SetTeamOrders(team, orders);
    }
}
