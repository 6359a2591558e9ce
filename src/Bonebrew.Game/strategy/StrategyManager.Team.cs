using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>
    /// One of the two sides of a level and everything the level holds for it: its resources, its
    /// standing order, its base, summoning circle and formation area, and its recruiter. The two
    /// reference each other. Owned by the level's state (<see cref="LevelState.Team(TeamId)"/>).
    /// </summary>
    public sealed class Team
    {
        public Team(int teamId)
        {
            this.teamId = teamId;
        }

        /// <summary>0 the player's, 1 the enemy's.</summary>
        public readonly int teamId;

        /// <summary>The team as its own type.</summary>
        public TeamId Id => TeamId.From(teamId);

        /// <summary>The other team.</summary>
        public Team? enemy;

        /// <summary>Where the team's summoned units appear; none until the level's circles are set up.</summary>
        public SummoningCircle? summoningCircle;

        /// <summary>The team's base; its fall ends the level. None until the level is set.</summary>
        public SceneObject? cauldron;

        /// <summary>The team's formation area; none until the level is set.</summary>
        public SceneObject? unitArea;

        /// <summary>The team's bones and gold for this level.</summary>
        public InstanceInventory.Resources resources = new();

        /// <summary>The order last given to the whole team; <see cref="Orders.Defend"/> until one is given.</summary>
        public Orders orders = Orders.Defend;

        /// <summary>Buys the team's units: the gold check, the payment, the queue, the cooldown and the refund.</summary>
        public Recruiter? recruiter;

        public void SetEnemy(Team other) => enemy = other;

        public override string ToString() => teamId == TeamId.Player ? "player team" : "enemy team";
    }
}
