using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// The look of one unit: its named bones, its animator and its team tint. Tinted parts keep their
/// shared material; <see cref="SetTeam"/> gives each one a colour override, so a team change never
/// touches another unit. The game drives the look only through the animator's parameters
/// ("Walk_Run", "Move", "Hit", "Shoot", "Cast", "Cast_Finish", "Take_Damage", "Death", "Revive",
/// "Dead", "Mine").
/// </summary>
public sealed class UnitBody : Component
{
    public static readonly int WalkRunHash = Animator.StringToHash("Walk_Run");
    public static readonly int MoveHash = Animator.StringToHash("Move");

    private const int BoneCount = 6;

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly List<(MeshRenderer Renderer, TeamPart Part)> _teamParts = [];
    private readonly List<MeshRenderer> _renderers = [];
    private Animator? _animator;

    /// <summary>The team whose colours the body shows. Default 0 until <see cref="SetTeam"/>.</summary>
    public int Team { get; private set; }

    /// <summary>The animator whose parameters move this body.</summary>
    public Animator Animator => _animator ??= GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();

    /// <summary>Every mesh renderer of the body (weapons included), as found when the body woke.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The tinted parts with the colour each takes.</summary>
    public int TeamPartCount => _teamParts.Count;

    /// <summary>The bone's transform, or null when this body has none.</summary>
    public Transform? GetBone(UnitBone bone) => (uint)bone < BoneCount ? _bones[(int)bone] : null;

    /// <summary>The bone's world position, falling back to the root when the body lacks it.</summary>
    public Vector3 GetBonePosition(UnitBone bone) => (GetBone(bone) ?? Transform).Position;

    /// <summary>Names <paramref name="transform"/> as <paramref name="bone"/>; for template builders.</summary>
    public void SetBone(UnitBone bone, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if ((uint)bone >= BoneCount)
        {
            throw new ArgumentOutOfRangeException(nameof(bone), $"`{SceneObject.Name}`: bone `{bone}` is not one of the {BoneCount} bones of a unit body.");
        }

        _bones[(int)bone] = transform;
    }

    /// <summary>Marks <paramref name="renderer"/> as tinted with the team's <paramref name="part"/> colour; for template builders.</summary>
    public void AddTeamPart(MeshRenderer renderer, TeamPart part)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _teamParts.Add((renderer, part));
    }

    /// <summary>Tints every team part in the colours of <paramref name="team"/> (0 the player, any other the enemy).</summary>
    public void SetTeam(int team)
    {
        Team = team;
        for (var i = 0; i < _teamParts.Count; i++)
        {
            var (renderer, part) = _teamParts[i];
            renderer.SetColorOverride(TeamPalette.For(team, part));
        }
    }

    /// <summary>Sets "Move" to whether <paramref name="ratio"/> is above 0 and "Walk_Run" to it (0 stands, 1 walks at full speed).</summary>
    public void AnimateMovement(float ratio)
    {
        if (!float.IsFinite(ratio))
        {
            Log.Error($"`{SceneObject.Name}`: movement ratio {ratio} rejected: it must be a finite number.");
            return;
        }

        Animator.SetBool(MoveHash, ratio > 0f);
        Animator.SetFloat(WalkRunHash, ratio);
    }

    protected override void Awake()
    {
        _animator ??= GetComponent<Animator>();
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
    }
}
