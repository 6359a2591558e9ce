/*
 * Gives a formation area a unit whose id, team and worker flag are fixed, while `IsAlive` starts
 * true and can be switched off.
 */
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>A unit as a formation area sees it.</summary>
internal sealed class FakeUnit(string unitId, int teamId, bool isWorker = false) : IFormationUnit
{
    public string UnitId { get; } = unitId;

    public int TeamId { get; } = teamId;

    public bool IsWorker { get; } = isWorker;

    public bool IsAlive { get; set; } = true;

    public override string ToString() => $"{UnitId}/{TeamId}";
}
