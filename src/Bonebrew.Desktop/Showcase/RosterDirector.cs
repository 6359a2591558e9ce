/*
 * Plays a looping six-step show on unit bodies, driven only by elapsed time. Each unit is handed
 * in with its health bar and row; the update turns time into half-step ticks and works out every
 * unit's step from the tick and its row. No progress is stored per unit, so a row stays in time
 * whenever its units were added. Bodies with building stages take their health from the step, and
 * the others get animation triggers.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// Puts the roster through its paces, each row a step behind the one in front: walk, attack (hit,
/// shoot or dig), cast, take a few hits (flash, bar and numbers), die, and stand up again.
/// Buildings go through their damage stages instead.
/// </summary>
internal sealed class RosterDirector : Component
{
    /// <summary>Seconds of each step of the cycle.</summary>
    public const float StepSeconds = 1.6f;

    private const int Steps = 6;

    private readonly List<(UnitBody Body, UnitHealthBar Bar, int Row)> _units = [];
    /// <summary>
    /// Filled in Start and used below without a null check, so Start has to run before the first
    /// tick.
    /// </summary>
    private Template? _numbers;
    private float _time;
    /// <summary>
    /// Below any real tick, so tick 0 is acted on too.
    /// </summary>
    private int _lastTick = -1;

    public void Add(UnitBody body, UnitHealthBar bar, int row) => _units.Add((body, bar, row));

    protected override void Start() => _numbers = Engine.Templates.Get(UnitVisualKeys.FloatingNumber);

    protected override void Update()
    {
        _time += Time.DeltaTime;
        // Half-step ticks: each step starts on one, and hits land on the other.
        var tick = (int)(_time / (StepSeconds * 0.5f));
        // Acts once per tick, not per frame. A tick that a long frame jumps over is not caught up.
        if (tick == _lastTick)
        {
            return;
        }

        _lastTick = tick;
        for (var i = 0; i < _units.Count; i++)
        {
            var (body, bar, row) = _units[i];
            // Two ticks per row make a lag of one step. The added 96 is eight whole cycles of 12
            // ticks, so it leaves the phase alone but keeps the value from going negative for rows
            // up to 48. At tick 0, row 0 gives 96 and step 0; row 1 gives 94, then 47 % 6 = step
            // 5.
            var local = tick - (row * 2) + (Steps * 2 * 8);
            var step = (local / 2) % Steps;
            var start = local % 2 == 0;
            if (body.GetComponent<BuildingStages>() is { } stages)
            {
                Building(body, bar, stages, step, start);
            }
            else
            {
                Character(body, bar, step, start);
            }
        }
    }

    private void Character(UnitBody body, UnitHealthBar bar, int step, bool start)
    {
        var animator = body.Animator;
        switch (step)
        {
            case 0:
                body.AnimateMovement(1f);
                break;
            // The half is not checked here, so the triggers fire on both ticks.
            case 1:
                body.AnimateMovement(0f);
                animator.SetTrigger("Hit");
                animator.SetTrigger("Shoot");
                animator.SetTrigger("Mine");
                break;
            case 2:
                animator.SetTrigger(start ? "Cast" : "Cast_Finish");
                break;
            case 3:
                animator.SetTrigger("Take_Damage");
                // Bar and numbers agree: 100 - 30 = 70 on the first tick, 70 - 35 = 35 on the
                // second.
                bar.SetHealth(start ? 70f : 35f, 100f);
                FloatingNumber.SpawnDamage(_numbers!, start ? 30 : 35, body.GetBonePosition(UnitBone.Overhead));
                break;
            case 4:
                // The second tick does nothing, which leaves the unit down until the next step.
                if (start)
                {
                    bar.SetHealth(0f, 100f);
                    animator.SetTrigger("Death");
                }

                break;
            default:
                if (start)
                {
                    animator.SetTrigger("Revive");
                    bar.SetHealth(100f, 100f);
                }
                else
                {
                    FloatingNumber.SpawnHeal(_numbers!, 100, body.GetBonePosition(UnitBone.Overhead));
                }

                break;
        }
    }

    private void Building(UnitBody body, UnitHealthBar bar, BuildingStages stages, int step, bool start)
    {
        var health = step switch
        {
            0 or 1 => 100f,
            2 => 60f,
            3 => 30f,
            4 => 0f,
            _ => 100f,
        };
        stages.ShowHealth(health, 100f);
        bar.SetHealth(health, 100f);
        // The "or" belongs to the pattern, so the start condition covers all three steps, not just
        // 3.
        if (step is 1 or 2 or 3 && start)
        {
            body.Animator.SetTrigger("Take_Damage");
            body.Animator.SetTrigger("Shoot");
            FloatingNumber.SpawnDamage(_numbers!, 40, body.GetBonePosition(UnitBone.Overhead));
        }
        else if (step == 0 && start)
        {
            FloatingNumber.SpawnReward(_numbers!, 5, "bones", body.GetBonePosition(UnitBone.Overhead));
        }
    }
}
