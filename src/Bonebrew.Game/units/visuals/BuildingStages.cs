namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// The damage stages of a building, intact first and destroyed last: exactly one is shown. Parts
/// marked alive-only (the archer on a watchtower) are hidden in the destroyed stage.
/// </summary>
public sealed class BuildingStages : Component
{
    private readonly List<SceneObject> _stages = [];
    private readonly List<SceneObject> _aliveOnly = [];

    public int Count => _stages.Count;

    /// <summary>The stage shown, or -1 before the first is chosen or when there are none.</summary>
    public int Current { get; private set; } = -1;

    public SceneObject GetStage(int index) => _stages[index];

    /// <summary>Adds the next stage; for template builders.</summary>
    public void AddStage(SceneObject stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _stages.Add(stage);
    }

    /// <summary>Marks an object shown in every stage but the last; for template builders.</summary>
    public void AddAliveOnly(SceneObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        _aliveOnly.Add(part);
    }

    /// <summary>
    /// The stage for a health: ⌊(1 − health ÷ max) × (count − 1)⌋, so full health shows the first
    /// stage and none the last. Health above the maximum shows the first stage rather than none, and a
    /// maximum of 0 or less (or NaN) shows the last, so a building is never left invisible.
    /// </summary>
    public static int StageFor(float health, float maxHealth, int count)
    {
        if (count <= 0)
        {
            return -1;
        }

        if (!(maxHealth > 0f) || float.IsNaN(health))
        {
            return count - 1;
        }

        var ratio = Math.Clamp(health / maxHealth, 0f, 1f);
        return Math.Clamp((int)MathF.Floor((1f - ratio) * (count - 1)), 0, count - 1);
    }

    /// <summary>Shows stage <paramref name="stage"/>, clamped into the stages there are.</summary>
    public void SetStage(int stage)
    {
        if (_stages.Count == 0)
        {
            return;
        }

        stage = Math.Clamp(stage, 0, _stages.Count - 1);
        Current = stage;
        for (var i = 0; i < _stages.Count; i++)
        {
            _stages[i].SetActive(i == stage);
        }

        var alive = _stages.Count == 1 || stage < _stages.Count - 1;
        for (var i = 0; i < _aliveOnly.Count; i++)
        {
            _aliveOnly[i].SetActive(alive);
        }
    }

    /// <summary>Shows the stage for a health (see <see cref="StageFor"/>).</summary>
    public void ShowHealth(float health, float maxHealth) => SetStage(StageFor(health, maxHealth, _stages.Count));
}
