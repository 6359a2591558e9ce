namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>One of the two sides of a level; the two reference each other.</summary>
    public sealed class Team
    {
        public Team(int teamId)
        {
            this.teamId = teamId;
        }

        /// <summary>0 the player's, 1 the enemy's.</summary>
        public readonly int teamId;

        /// <summary>The other team.</summary>
        public Team? enemy;

        /// <summary>Where the team's summoned units appear; none until the level's circles are set up.</summary>
        public Bonebrew.Game.Economy.SummoningCircle? summoningCircle;

        public void SetEnemy(Team other) => enemy = other;

        public override string ToString() => teamId == 0 ? "player team" : "enemy team";
    }
}
