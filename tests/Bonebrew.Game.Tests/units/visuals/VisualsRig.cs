using Bonebrew.Engine;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Units.Visuals;

/// <summary>An engine with the standard systems, an empty pool holder and every unit visual registered.</summary>
public sealed class VisualsRig : IDisposable
{
    public VisualsRig()
    {
        PoolManager.Clear();
        Engine = new Engine.Engine();
        StandardSystems.AddTo(Engine);
        PoolManager.Initialize();
        UnitVisuals.Register(Engine.Templates);
    }

    public Engine.Engine Engine { get; }

    public UnitBody Make(string id) => Engine.Templates.Instantiate(UnitVisualKeys.KeyFor(id)).GetComponent<UnitBody>()!;

    /// <summary>Runs frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, double seconds = 1.0 / 60.0) => Engine.Step(count, seconds);

    public void Dispose()
    {
        PoolManager.Clear();
        Engine.Dispose();
    }
}
