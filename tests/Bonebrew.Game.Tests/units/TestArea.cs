using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Units;

/// <summary>A unit area with a fixed number of formation positions.</summary>
internal sealed class TestArea : Component, IUnitArea
{
    public int positions;

    public int Team => 0;

    public int PositionCount => positions;
}
