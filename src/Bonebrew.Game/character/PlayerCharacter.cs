using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Character;

/// <summary>
/// The necromancer the player walks: a unit of the player's team on the kinematic motor. It walks
/// relative to the camera while it may move (controls on and the follow camera active), glides to
/// a stop within half a second of the stick's release, attacks on its own through its combat
/// component (turning its cast towards the target), shows a ring under its target, announces the
/// army's order changes, cannot be targeted behind its own cauldron, and dies and comes back.
/// </summary>
public sealed class PlayerCharacter : Unit
{
    /// <summary>Physics layer of the player character's body.</summary>
    public const int PlayerCharacterLayer = 9;

    /// <summary>Height above a target's root the ring is drawn at.</summary>
    public const float RingHeight = 0.05f;

    /// <summary>Height above the character of its order announcements and of a missing bone.</summary>
    public const float TextHeight = 2f;

    private CharacterMovement? _movement;
    private CharacterBody? _body;
    private UnitBody? _unitBody;
    private TargetCircle? _targetCircle;
    private Unit? _ownCauldron;
    private Vector2 _lastInput;
    private float _inputProgress = 1f;
    private Vector3 _lastPosition;

    /// <summary>How fast a released input decays, per second (1 ÷ 2 = half a second to stop).</summary>
    public float slowdownRatio = 2f;

    /// <summary>Where this character's deeds are counted; set by the player.</summary>
    public HeroStats stats = new();

    /// <summary>The death popup opened when the hero falls; found on the interface when not set.</summary>
    public Func<UIDeathPopup?>? deathPopup;

    public CharacterMovement? Movement => _movement;

    public CharacterBody? Body => _body;

    /// <summary>The share of the last input the glide still applies (1 right after input, 0 once stopped).</summary>
    public float GlideShare => 1f - Math.Clamp(_inputProgress, 0f, 1f);

    /// <summary>The last input that was not (0, 0).</summary>
    public Vector2 LastInput => _lastInput;

    public TargetCircle? Ring => _targetCircle;

    public override void Setup(StrategyManager.Team team, UnitData data, StrategyManager.Orders orders)
    {
        _combat ??= GetComponent<CombatComponent>() ?? SceneObject.AddComponent<PlayerCombatComponent>();
        base.Setup(team, data, orders);
        if (_combat is PlayerCombatComponent combat)
        {
            combat.stats = stats;
        }

        _movement = GetComponent<CharacterMovement>() ?? SceneObject.AddComponent<CharacterMovement>();
        _body = GetComponentInChildren<CharacterBody>(includeInactive: true);
        _unitBody = GetComponentInChildren<UnitBody>(includeInactive: true);
        SceneObject.Layer = PlayerCharacterLayer;
        var motor = _movement.Motor;
        // The motor walks into walls and obstacles, but through units: they push nobody aside.
        motor.CollidableLayers = ~((1 << PlayerCharacterLayer) | (1 << PlayerUnitLayer) | (1 << EnemyUnitLayer));
        _lastPosition = Transform.Position;
    }

    /// <summary>Whether the hero may walk: controls on, the follow camera active, and alive.</summary>
    public bool CanMove() => Controls.Enabled && IsAvailable
        && (The.CameraManager is not { } cameras || cameras.GetActiveGameCamera() == GameCamera.Follow);

    /// <summary>A stick input; ignored while the hero may not move or when it is (0, 0).</summary>
    public void HandleInput(Vector2 input)
    {
        if (!CanMove() || input == Vector2.Zero || !float.IsFinite(input.X) || !float.IsFinite(input.Y))
        {
            return;
        }

        _inputProgress = 0f;
        _lastInput = input;
        Move(input);
    }

    /// <summary>Forgets the input at once: the hero stops without gliding (controls off, another camera).</summary>
    public void ClearInput()
    {
        _inputProgress = 1f;
        _lastInput = Vector2.Zero;
        _movement?.Stop();
        _body?.AnimateMovement(0f);
        _unitBody?.AnimateMovement(0f);
    }

    /// <summary>Moves with <paramref name="input"/> relative to the main camera's yaw.</summary>
    public void Move(Vector2 input)
    {
        var ratio = MathF.Min(input.Length(), 1f);
        _body?.AnimateMovement(ratio);
        _unitBody?.AnimateMovement(ratio);
        if (_movement == null)
        {
            return;
        }

        var yaw = 0f;
        if (The.CameraManager?.GetMainCamera() is { } camera)
        {
            var forward = MathX.Rotate(camera.Transform.Rotation, MathX.Forward);
            if (forward.X != 0f || forward.Z != 0f)
            {
                yaw = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
            }
        }

        _movement.SetInputs(new CharacterMovement.PlayerCharacterInputs
        {
            MoveAxisForward = input.Y,
            MoveAxisRight = input.X,
            CameraRotation = MathX.AngleAxis(yaw, Vector3.UnitY),
        });
    }

    /// <summary>Turns towards <paramref name="towards"/> without moving.</summary>
    public void RotatePlayer(Vector3 towards)
    {
        _movement?.SetInputs(new CharacterMovement.AICharacterInputs
        {
            MoveVector = GlideShare > 0f ? _movement.Motor.MoveInput : Vector3.Zero,
            LookVector = towards - Transform.Position,
        });
    }

    public override void GameUpdate(float deltaTime)
    {
        var wasAlive = IsAvailable;
        base.GameUpdate(deltaTime);
        if (_movement != null)
        {
            _movement.MaxStableMoveSpeed = MathF.Max(GetFinalStatValue(EffectType.Speed), 0f);
        }

        if (_inputProgress < 1f)
        {
            if (!CanMove())
            {
                // Switched off mid-glide (controls, camera, death): stop now, not half a second later.
                ClearInput();
            }
            else
            {
                _inputProgress += slowdownRatio * deltaTime;
                Move(_lastInput * GlideShare);
            }
        }

        var position = Transform.Position;
        if (wasAlive)
        {
            var step = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length();
            if (float.IsFinite(step) && step < 10f)
            {
                stats.distanceWalked += step;
            }
        }

        _lastPosition = position;
        ShowTarget(_combat is { HasTarget: true } c ? c.Target : null);
    }

    /// <summary>Shows the ring under <paramref name="target"/>, or hides it when there is none.</summary>
    public void ShowTarget(ITargetable? target)
    {
        if (target == null)
        {
            if (_targetCircle is { } idle && idle.SceneObject.ActiveSelf)
            {
                idle.SceneObject.SetActive(false);
            }

            return;
        }

        var ring = _targetCircle ??= TargetCircle.Create(The.Trashbin);
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }

        ring.Transform.Position = target.GetPosition(UnitBone.Root) + new Vector3(0f, RingHeight, 0f);
        ring.SetRadius(target.GetRadius());
    }

    public override void Attack(AbilityData ability, ITargetable target)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(target);
        base.Attack(ability, target);
        var at = target.GetPosition(UnitBone.Root);
        if (ability.type != AbilityData.Type.Melee)
        {
            _body?.SetTrigger(CharacterBody.ShootHash);
            _unitBody?.Animator.SetTrigger(CharacterBody.ShootHash);
            _body?.SetFloat(CharacterBody.CastDirectionHash, AimAngle(Transform.Rotation, Transform.Position, at));
            if (GlideShare <= 0f)
            {
                RotatePlayer(at);
            }
        }
        else
        {
            RotatePlayer(at);
            _body?.SetTrigger(CharacterBody.HitHash);
            _unitBody?.Animator.SetTrigger(CharacterBody.HitHash);
        }
    }

    /// <summary>
    /// Degrees between the facing of <paramref name="rotation"/> and the way from <paramref name="from"/>
    /// to <paramref name="to"/> on the ground: positive to the right, negative to the left, 0 when
    /// either has no length.
    /// </summary>
    public static float AimAngle(Quaternion rotation, Vector3 from, Vector3 to)
    {
        var forward = MathX.Rotate(rotation, MathX.Forward);
        forward = new Vector3(forward.X, 0f, forward.Z);
        var direction = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (forward.LengthSquared() < 1e-8f || direction.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        forward = Vector3.Normalize(forward);
        direction = Vector3.Normalize(direction);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(forward, direction), -1f, 1f)) * MathX.Rad2Deg;
        // Left-handed, y up: the cross product's y is positive when the way lies to the right.
        return Vector3.Cross(forward, direction).Y >= 0f ? angle : -angle;
    }

    public override Vector3 GetPosition(UnitBone bone)
    {
        if (bone == UnitBone.Root)
        {
            return Transform.Position;
        }

        var found = bone switch
        {
            UnitBone.Chest => _body?.GetBone(CharacterBody.Bone.Spine),
            UnitBone.Head => _body?.GetBone(CharacterBody.Bone.Head),
            UnitBone.HandLeft => _body?.GetBone(CharacterBody.Bone.HandLeft),
            UnitBone.HandRight => _body?.GetBone(CharacterBody.Bone.HandRight),
            _ => null,
        } ?? _unitBody?.GetBone(bone);
        return found?.Position ?? Transform.Position + new Vector3(0f, TextHeight, 0f);
    }

    /// <summary>A body position by the character's own bone names; 2 above the character when the body lacks it.</summary>
    public Vector3 GetBonePosition(CharacterBody.Bone bone) =>
        bone == CharacterBody.Bone.Root ? Transform.Position
        : _body?.GetBone(bone)?.Position ?? Transform.Position + new Vector3(0f, TextHeight, 0f);

    public override void ModifyHealth(float value)
    {
        var before = _health;
        base.ModifyHealth(value);
        var lost = before - _health;
        if (lost > 0)
        {
            stats.damageTaken += lost;
        }

        if (value < 0f && _health > 0)
        {
            _body?.SetTrigger(CharacterBody.TakeDamageHash);
            Bonebrew.Game.Platform.HapticFeedback.Emit(0);
        }
    }

    /// <summary>
    /// Only in front of its own cauldron (along the level's forward) may the hero be targeted. A
    /// cauldron that is gone, being destroyed or fallen shields nobody.
    /// </summary>
    public override bool CanBeTargeted()
    {
        var cauldron = OwnCauldron();
        if (cauldron == null || cauldron.IsDestroyed || !cauldron.IsAvailable || !cauldron.SceneObject.ActiveInHierarchy)
        {
            return true;
        }

        var forward = levelController?.Level is { } level ? CameraPlacement.LevelForward(level) : MathX.Forward;
        return Vector3.Dot(Transform.Position - cauldron.GetPosition(UnitBone.Root), forward) > 0f;
    }

    public override bool CanAutoDeaggro() => false;

    /// <summary>The army's order changed: the body cheers and the order is called out over the hero.</summary>
    public void OnAttackOrderChange(StrategyManager.Orders order)
    {
        _orders = order;
        _body?.SetTrigger(CharacterBody.AttackToggleHash);
        var text = order == StrategyManager.Orders.Attack ? "ATTACK!" : "DEFEND!";
        LastAnnouncement = text;
        AnnouncementText = Bonebrew.Game.UI.World.WorldText.Spawn(text, Transform.Position + new Vector3(0f, TextHeight, 0f), default, 5f);
    }

    /// <summary>The last order text called out over the hero.</summary>
    public string? LastAnnouncement { get; private set; }

    /// <summary>The world text of the last call.</summary>
    public Bonebrew.Game.UI.World.WorldText? AnnouncementText { get; private set; }

    /// <summary>Comes back at <paramref name="position"/> with full health: motor, combat and movement on again.</summary>
    public void Respawn(Vector3 position)
    {
        SceneObject.SetActive(true);
        if (_movement != null)
        {
            _movement.Enabled = true;
            _movement.Motor.Enabled = true;
            _movement.Motor.SetPosition(position);
        }
        else
        {
            Transform.Position = position;
        }

        if (_combat != null)
        {
            _combat.Enabled = true;
        }

        _lastPosition = position;
        ClearInput();
        _body?.SetTrigger(CharacterBody.ReviveHash);
        _unitBody?.Animator.SetTrigger(CharacterBody.ReviveHash);
        // Full health, whatever was left: set to the maximum, never added to what remains.
        var max = Math.Max(RoundHealth(GetFinalStatValue(EffectType.MaxHealth)), 1);
        ModifyHealth(max - _health);
        ResetBars();
        if (stats.spawns > 0)
        {
            // The level's start has its own fanfare; a revive rises in a summoning flash.
            ShowSpawnEffect(position);
            BrellisAudio.AudioManager.Instance?.sfx.playerSpawn.Play3D(position);
        }

        stats.spawns++;
    }

    /// <summary>Seconds the revive flash stays.</summary>
    public const float SpawnEffectSeconds = 2f;

    private void ShowSpawnEffect(Vector3 position)
    {
        if (!SceneObject.Engine.Templates.TryGet(Units.UnitVisualKeys.SummonVfx, out var template))
        {
            return;
        }

        var visual = PoolManager.Spawn<PoolableVFX>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
        visual._prefab = template;
        visual.Transform.Position = position;
        if (visual is TimedVisual timed)
        {
            timed.Play(SpawnEffectSeconds, TeamId.PlayerValue);
        }
    }

    /// <summary>Brings health back to the maximum (debug).</summary>
    public void DebugRestoreHealth() => ModifyHealth(RoundHealth(GetFinalStatValue(EffectType.MaxHealth)) - _health);

    protected override void OnKilled()
    {
        base.OnKilled();
        stats.deaths++;
        if (_combat != null)
        {
            _combat.Enabled = false;
        }

        ClearInput();
        if (_movement != null)
        {
            _movement.Enabled = false;
            _movement.Motor.Enabled = false;
        }

        ShowTarget(null);
        _body?.SetTrigger(CharacterBody.DeathHash);
        _unitBody?.Animator.SetTrigger(CharacterBody.DeathHash);
        var state = levelController?.State ?? LevelState.Current;
        if (IsStanding(state.Team(TeamId.Player).cauldron) && IsStanding(state.Team(TeamId.Enemy).cauldron))
        {
            var popup = deathPopup != null ? deathPopup() : The.UIManager?.GetPopup<UIDeathPopup>();
            if (popup != null)
            {
                The.UIManager?.ShowPopup(popup, animate: true, onTop: true);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_targetCircle is { IsDestroyed: false } ring)
        {
            ring.SceneObject.Destroy();
        }
    }

    private static bool IsStanding(SceneObject? cauldron) =>
        cauldron is { IsDestroyed: false } c && (c.GetComponentInChildren<Unit>(includeInactive: true) is not { } unit || unit.IsAvailable);

    private Unit? OwnCauldron()
    {
        if (_ownCauldron is { IsDestroyed: false })
        {
            return _ownCauldron;
        }

        var state = levelController?.State ?? LevelState.Current;
        _ownCauldron = state.Team(TeamId.Player).cauldron is { IsDestroyed: false } c ? c.GetComponentInChildren<Unit>(includeInactive: true) : null;
        return _ownCauldron;
    }
}
