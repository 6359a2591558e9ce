using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Character;

/// <summary>
/// The scene's cameras: enables exactly one named virtual camera at a time (or none while objects
/// are revealed), keeps the follow camera on its target, keeps a framing group of up to two combat
/// targets, reveals objects one after another, and switches the world's rendering camera off while
/// a full-screen panel covers it. The rig's brain on <see cref="mainCamera"/> blends between them.
/// </summary>
public sealed class CameraManager : Component, IUICameraControl
{
    /// <summary>Members of the framing group at most.</summary>
    public const int MAX_CONCURRENT_FOLLOW_TARGETS = 2;

    private readonly VirtualCamera?[] _revealCameras = new VirtualCamera?[2];
    private readonly List<SceneObject> _targets = new(MAX_CONCURRENT_FOLLOW_TARGETS);
    private GameCamera _activeGameCamera = GameCamera.Follow;
    private VirtualCamera? _activeVirtualCamera;
    private Routine? _pendingToggle;
    private bool _cameraToggleScheduled;

    /// <summary>The named cameras.</summary>
    public Dictionary<GameCamera, VirtualCamera> cameraMap = [];

    /// <summary>The camera that draws the world (carries the rig's brain).</summary>
    public Camera? mainCamera;

    /// <summary>The camera the interface is drawn with; the UI manager sets it from its canvas.</summary>
    public Camera? uiCamera;

    /// <summary>Template of the two reveal cameras (a <see cref="VirtualCamera"/> on its root).</summary>
    public Template? revealCameraPrefab;

    /// <summary>Framing group built from the combat targets.</summary>
    public TargetGroup? combatGroup;

    /// <summary>The interface's screen canvas, given by the UI manager when it starts.</summary>
    public Canvas? InterfaceCanvas { get; private set; }

    /// <summary>True while a main-camera switch waits to happen.</summary>
    public bool IsMainCameraSwitchPending => _cameraToggleScheduled;

    /// <summary>The members of the framing group, first first.</summary>
    public IReadOnlyList<SceneObject> FollowTargets => _targets;

    /// <summary>The two reveal cameras (made on first need), used alternately.</summary>
    public VirtualCamera? GetRevealCamera(int index)
    {
        EnsureRevealCameras();
        return _revealCameras[index & 1];
    }

    /// <summary>The camera last activated (<see cref="GameCamera.Invalid"/> during a reveal).</summary>
    public GameCamera GetActiveGameCamera() => _activeGameCamera;

    /// <summary>The virtual camera of a named camera, or null when the scene has none for it.</summary>
    public VirtualCamera? GetVirtualCamera(GameCamera camera) => cameraMap.TryGetValue(camera, out var virtualCamera) ? virtualCamera : null;

    /// <summary>The follow target of a named camera, or null.</summary>
    public Transform? GetCameraTarget(GameCamera camera) => GetVirtualCamera(camera)?.Follow;

    public Camera? GetMainCamera() => mainCamera;

    public Camera? GetUICamera() => uiCamera;

    /// <summary>
    /// Enables the virtual camera of <paramref name="camera"/> and disables every other named one;
    /// <see cref="GameCamera.Invalid"/> disables them all. Raises
    /// <see cref="GameEvents.OnActiveCameraChanged"/> once when the active camera really changed.
    /// </summary>
    public void SetActiveCamera(GameCamera camera)
    {
        var previousCamera = _activeGameCamera;
        var previousVirtual = _activeVirtualCamera;
        _activeGameCamera = camera;
        var found = camera == GameCamera.Invalid;
        foreach (var (key, virtualCamera) in cameraMap)
        {
            if (virtualCamera == null || virtualCamera.IsDestroyed)
            {
                continue;
            }

            var on = key == camera;
            virtualCamera.Enabled = on;
            if (on)
            {
                _activeVirtualCamera = virtualCamera;
                found = true;
            }
        }

        if (!found)
        {
            Log.Warning($"`{SceneObject.Name}`: camera `{camera}` has no virtual camera in this scene; every named camera is off.");
        }

        // Invalid keeps the last virtual camera recorded, so the game camera is compared too: a
        // reveal (Invalid) and the return from it are both changes that listeners hear of.
        if (camera != previousCamera || _activeVirtualCamera != previousVirtual)
        {
            GameEvents.RaiseActiveCameraChanged(camera);
        }
    }

    /// <summary>The follow camera follows and looks at <paramref name="target"/> (the player character).</summary>
    public void SetFollowTarget(Transform? target)
    {
        var follow = GetVirtualCamera(GameCamera.Follow);
        if (follow != null)
        {
            SetCameraTarget(target, follow);
        }
    }

    /// <summary><paramref name="virtualCamera"/> follows and looks at <paramref name="target"/>; null leaves it where it stands.</summary>
    public static void SetCameraTarget(Transform? target, VirtualCamera virtualCamera)
    {
        ArgumentNullException.ThrowIfNull(virtualCamera);
        virtualCamera.Follow = target;
        virtualCamera.LookAt = target;
    }

    /// <summary>
    /// Adds a combat target to the framing group (ignored when it is a member already). With the
    /// group full, the newest member makes room; the first member stays.
    /// </summary>
    public void AddFollowTarget(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_targets.Contains(target))
        {
            return;
        }

        if (_targets.Count >= MAX_CONCURRENT_FOLLOW_TARGETS)
        {
            _targets.RemoveAt(MAX_CONCURRENT_FOLLOW_TARGETS - 1);
        }

        _targets.Add(target);
        RebuildGroup();
    }

    public void RemoveFollowTarget(SceneObject target)
    {
        if (target != null && _targets.Remove(target))
        {
            RebuildGroup();
        }
    }

    /// <summary>Enables reveal camera <paramref name="index"/> (0 or 1) and disables the other.</summary>
    public void SetRevealCamera(int index)
    {
        EnsureRevealCameras();
        for (var i = 0; i < _revealCameras.Length; i++)
        {
            if (_revealCameras[i] is { IsDestroyed: false } camera)
            {
                camera.Enabled = i == (index & 1);
            }
        }
    }

    public void HideRevealCameras()
    {
        foreach (var camera in _revealCameras)
        {
            if (camera is { IsDestroyed: false })
            {
                camera.Enabled = false;
            }
        }
    }

    /// <summary>
    /// A routine that shows each object in turn through the two reveal cameras alternately (so the
    /// rig blends from one to the next), waiting for each object's own reveal, then activates
    /// <paramref name="returnToCam"/>. Objects without a live target are skipped. Stopped early, it
    /// still turns the reveal cameras off.
    /// </summary>
    public IEnumerator<Wait> RevealObjects(IReadOnlyList<ICameraRevealObject> objects, GameCamera returnToCam)
    {
        ArgumentNullException.ThrowIfNull(objects);
        EnsureRevealCameras();
        SetActiveCamera(GameCamera.Invalid);
        try
        {
            // Counted over the objects shown, so a skipped one does not put two in a row on one camera.
            var shown = 0;
            for (var i = 0; i < objects.Count; i++)
            {
                var target = objects[i]?.GetTarget();
                if (target == null || target.IsDestroyed)
                {
                    continue;
                }

                SetRevealCamera(shown);
                if (_revealCameras[shown & 1] is { } camera)
                {
                    SetCameraTarget(target.Transform, camera);
                }

                shown++;
                yield return Wait.For(objects[i].OnReveal());
            }
        }
        finally
        {
            HideRevealCameras();
        }

        SetActiveCamera(returnToCam);
    }

    /// <summary>
    /// Switches the world's rendering camera on or off after <paramref name="delay"/> seconds of real
    /// time (so a paused game still gets there); a switch still pending is cancelled first.
    /// </summary>
    public void ToggleMainCameraActive(bool value, float delay)
    {
        CancelPendingToggle();
        if (!(delay >= 0f))
        {
            delay = 0f;
        }

        if (!IsActiveAndEnabled)
        {
            // Routines need a running owner; without one the switch is made at once.
            ApplyMainCamera(value);
            return;
        }

        _pendingToggle = StartRoutine(ToggleAfter(value, delay));
    }

    /// <summary>Takes the interface's canvas; a canvas drawn through a camera of its own makes that the interface camera.</summary>
    public void SetInterfaceCanvas(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        InterfaceCanvas = canvas;
        if (canvas.WorldCamera != null)
        {
            uiCamera = canvas.WorldCamera;
        }
    }

    /// <summary>What a full-screen panel asks for once its own delay ran out, or when it closes: the world camera off or on, from the next frame.</summary>
    public void SetWorldCameraEnabled(bool enabled) => ToggleMainCameraActive(enabled, 0f);

    /// <summary>
    /// Places the named cameras for <paramref name="level"/>: the overview over the whole level from
    /// behind the player's base, the enemy-base camera over the enemy cauldron, and the follow
    /// camera behind and above its target (standing over the player's spawn until it has one).
    /// </summary>
    public void PlaceForLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var forward = CameraPlacement.LevelForward(level);
        if (GetVirtualCamera(GameCamera.World) is { } world)
        {
            var aspect = mainCamera != null ? mainCamera.Aspect : (float)Camera.ScreenWidth / Camera.ScreenHeight;
            var pose = CameraPlacement.World(level.Bounds, forward, world.FieldOfView, aspect);
            Place(world, pose);
        }

        var enemy = CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 1);
        if (GetVirtualCamera(GameCamera.EnemyBase) is { } enemyBase)
        {
            var aim = enemy?.Position ?? LevelCentre(level);
            Place(enemyBase, CameraPlacement.EnemyBase(aim, forward));
        }

        if (GetVirtualCamera(GameCamera.Follow) is { } follow)
        {
            follow.FollowOffset = CameraPlacement.FollowOffset(forward);
            if (follow.Follow == null)
            {
                var spawn = CameraPlacement.FindObject(level, LevelObjectKind.PlayerSpawn, -1)
                    ?? CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 0);
                var aim = spawn?.Position ?? LevelCentre(level);
                follow.Transform.SetPositionAndRotation(aim + follow.FollowOffset, MathX.LookRotation(-follow.FollowOffset));
            }
        }

        if (CameraPlacement.FindObject(level, LevelObjectKind.Cauldron, 0) is { } own && GetVirtualCamera(GameCamera.Tower) is { } tower)
        {
            Place(tower, CameraPlacement.Tower(own.Position));
        }
    }

    /// <summary>Places the tower camera over a fallen cauldron (its position + (0, 27, -27), looking at it) and makes it active.</summary>
    public void FocusTower(Vector3 cauldronPosition)
    {
        if (GetVirtualCamera(GameCamera.Tower) is { } tower)
        {
            Place(tower, CameraPlacement.Tower(cauldronPosition));
        }

        SetActiveCamera(GameCamera.Tower);
    }

    protected override void Awake()
    {
        // The scene core fills the registry before the rest of its scene is built, so the manager
        // enters itself when it comes later; one left from the scene before does not count.
        var registered = The.CameraManager;
        if (registered == null || registered.IsDestroyed || registered.SceneObject.Scene != SceneObject.Scene)
        {
            The.CameraManager = this;
        }
    }

    protected override void Start() => EnsureRevealCameras();

    protected override void OnDisable() => CancelPendingToggle();

    protected override void OnDestroy()
    {
        if (The.CameraManager == this)
        {
            The.CameraManager = null;
        }
    }

    private static void Place(VirtualCamera camera, CameraPose pose)
    {
        SetCameraTarget(null, camera);
        camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static Vector3 LevelCentre(Level level)
    {
        var bounds = level.Bounds;
        return new Vector3((bounds.X + bounds.Z) * 0.5f, 0f, (bounds.Y + bounds.W) * 0.5f);
    }

    private IEnumerator<Wait> ToggleAfter(bool value, float delay)
    {
        _cameraToggleScheduled = true;
        yield return Wait.RealSeconds(delay);
        ApplyMainCamera(value);
        _cameraToggleScheduled = false;
        _pendingToggle = null;
    }

    private void ApplyMainCamera(bool value)
    {
        if (mainCamera is { IsDestroyed: false })
        {
            mainCamera.Enabled = value;
        }
    }

    private void CancelPendingToggle()
    {
        _pendingToggle?.Stop();
        _pendingToggle = null;
        _cameraToggleScheduled = false;
    }

    private void RebuildGroup()
    {
        if (combatGroup == null)
        {
            return;
        }

        combatGroup.Clear();
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target.IsDestroyed)
            {
                continue;
            }

            // The first member leads the framing; later ones only pull the centre their way.
            if (i == 0)
            {
                combatGroup.AddMember(target.Transform, 1.25f, 3f);
            }
            else
            {
                combatGroup.AddMember(target.Transform, 1f, 1f);
            }
        }
    }

    private void EnsureRevealCameras()
    {
        for (var i = 0; i < _revealCameras.Length; i++)
        {
            if (_revealCameras[i] is { IsDestroyed: false })
            {
                continue;
            }

            var instance = revealCameraPrefab != null ? revealCameraPrefab.Instantiate(Transform) : new SceneObject("Reveal Camera", Transform);
            instance.Name = $"Reveal Camera {i}";
            var camera = instance.GetComponent<VirtualCamera>() ?? instance.AddComponent<VirtualCamera>();
            camera.Enabled = false;
            _revealCameras[i] = camera;
        }
    }
}
