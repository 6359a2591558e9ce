using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Character;

/// <summary>
/// The rigged body of a character: its named bones, its animator (named triggers and values) and
/// its team tint. It also keeps which of its animation states shows now (idle, run, attack, cast,
/// hit, death), read from the triggers and the movement values it is given, so that a headless run
/// can tell what a player would see.
/// </summary>
public sealed class CharacterBody : Component
{
    /// <summary>The named bones a character body may have.</summary>
    public enum Bone
    {
        Root = 0,
        Spine = 1,
        Neck = 2,
        Head = 3,
        ShoulderLeft = 4,
        ShoulderRight = 5,
        ArmLeft = 6,
        ArmRight = 7,
        HandLeft = 8,
        HandRight = 9,
        PalmLeft = 10,
        PalmRight = 11,
        ThighLeft = 12,
        ThighRight = 13,
        LegLeft = 14,
        LegRight = 15,
        FootLeft = 16,
        FootRight = 17,
        ToolHolder = 18,
    }

    /// <summary>What the body shows.</summary>
    public enum AnimationState
    {
        Idle = 0,
        Run = 1,
        Attack = 2,
        Cast = 3,
        Hit = 4,
        Death = 5,
    }

    /// <summary>Seconds an attack, cast or hit pose shows before the body goes back to idle or run.</summary>
    public const float ActionSeconds = 0.4f;

    public static readonly int HitHash = Animator.StringToHash("Hit");
    public static readonly int CastHash = Animator.StringToHash("Cast");
    public static readonly int ShootHash = Animator.StringToHash("Shoot");
    public static readonly int TakeDamageHash = Animator.StringToHash("Take_Damage");
    public static readonly int DeathHash = Animator.StringToHash("Death");
    public static readonly int ReviveHash = Animator.StringToHash("Revive");
    public static readonly int AttackToggleHash = Animator.StringToHash("Attack_Toggle");
    public static readonly int AttackIdHash = Animator.StringToHash("Attack_Id");
    public static readonly int CastDirectionHash = Animator.StringToHash("Cast_Dirrection");

    private static readonly int s_boneCount = Enum.GetValues<Bone>().Length;

    private readonly Transform?[] _bones = new Transform?[s_boneCount];
    private readonly List<MeshRenderer> _tinted = [];
    private Animator? _animator;
    private AnimationState _action = AnimationState.Idle;
    private float _actionLeft;
    private bool _moving;
    private bool _dead;

    /// <summary>Written to "Attack_Id" when the body wakes (selects the attack set).</summary>
    public int attackId;

    /// <summary>Body colours per team; may be empty, and may be shorter than a team number.</summary>
    public Color[] teamColors = [];

    public Animator Animator => _animator ??= GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();

    /// <summary>The state the body shows now.</summary>
    public AnimationState State => _dead ? AnimationState.Death : _actionLeft > 0f ? _action : _moving ? AnimationState.Run : AnimationState.Idle;

    /// <summary>The bone, or null when this body has none.</summary>
    public Transform? GetBone(Bone bone) => (uint)bone < (uint)_bones.Length ? _bones[(int)bone] : null;

    /// <summary>Names <paramref name="transform"/> as <paramref name="bone"/>; for template builders.</summary>
    public void SetBone(Bone bone, Transform? transform)
    {
        if ((uint)bone < (uint)_bones.Length)
        {
            _bones[(int)bone] = transform;
        }
    }

    /// <summary>Marks a renderer as drawn in the team's body colour; for template builders.</summary>
    public void AddTinted(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _tinted.Add(renderer);
    }

    public Animator GetAnimator() => Animator;

    /// <summary>"Move" = the input is not zero, "Walk_Run" = its length.</summary>
    public void AnimateMovement(Vector2 input) => AnimateMovement(input.Length());

    /// <summary>"Move" = <paramref name="ratio"/> above 0, "Walk_Run" = the ratio.</summary>
    public void AnimateMovement(float ratio)
    {
        if (!float.IsFinite(ratio))
        {
            return;
        }

        _moving = ratio > 0f;
        Animator.SetBool(UnitBody.MoveHash, _moving);
        Animator.SetFloat(UnitBody.WalkRunHash, ratio);
    }

    public void SetTrigger(string name) => SetTrigger(Animator.StringToHash(name));

    /// <summary>Sets a trigger and moves the shown state with it.</summary>
    public void SetTrigger(int hash)
    {
        Animator.SetTrigger(hash);
        if (hash == DeathHash)
        {
            _dead = true;
            _actionLeft = 0f;
        }
        else if (hash == ReviveHash)
        {
            _dead = false;
            _actionLeft = 0f;
        }
        else if (hash == HitHash)
        {
            Begin(AnimationState.Attack);
        }
        else if (hash == ShootHash || hash == CastHash)
        {
            Begin(AnimationState.Cast);
        }
        else if (hash == TakeDamageHash && _actionLeft <= 0f)
        {
            Begin(AnimationState.Hit);
        }
    }

    public void SetBool(string name, bool value) => Animator.SetBool(name, value);

    public void SetFloat(string name, float value) => Animator.SetFloat(name, value);

    public void SetFloat(int hash, float value) => Animator.SetFloat(hash, value);

    /// <summary>
    /// Draws every tinted part in the body colour of <paramref name="team"/>. Nothing when the body
    /// has no team colours, or none for that team (a list shorter than the team number, or a
    /// negative team): the body keeps its own look.
    /// </summary>
    public void SetTeamColor(int team)
    {
        if (teamColors == null || (uint)team >= (uint)teamColors.Length)
        {
            return;
        }

        var color = teamColors[team];
        for (var i = 0; i < _tinted.Count; i++)
        {
            _tinted[i].SetColorOverride(color);
        }
    }

    protected override void Awake() => Animator.SetInteger("Attack_Id", attackId);

    protected override void Update()
    {
        if (_actionLeft > 0f)
        {
            _actionLeft -= Engine.Clock.FrameDeltaTime;
        }
    }

    private void Begin(AnimationState state)
    {
        if (_dead)
        {
            return;
        }

        _action = state;
        _actionLeft = ActionSeconds;
    }
}
