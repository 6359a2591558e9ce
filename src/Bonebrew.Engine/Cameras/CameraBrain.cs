namespace Bonebrew.Engine.Cameras;

/// <summary>
/// Sits on a <see cref="Camera"/> and drives it from the live virtual camera every frame, after the
/// late components. When another virtual camera goes live it blends from where the camera is to the
/// new one over <see cref="DefaultBlend"/> (the first live camera is cut to) (the outgoing camera keeps moving while it stays enabled;
/// a disabled one is blended from where it was). A change during a blend starts a new blend from the
/// blended placement, so the view never jumps. With no live virtual camera the camera is left alone.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _blendFrom;
    private CameraState _blendFromState;
    private CameraBlendDefinition _blend;
    private float _blendElapsed;
    private bool _blending;
    private bool _hasDriven;

    /// <summary>How a newly live camera is reached. Default ease in and out over 2 seconds.</summary>
    public CameraBlendDefinition DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend and damp on real time, so cameras move while the game is paused. Default false.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The virtual camera being shown (the one blended to during a blend).</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>Progress of the running blend in [0, 1] before easing; 1 when not blending.</summary>
    public float BlendProgress => _blending ? MathX.Clamp01(_blendElapsed / _blend.Time) : 1f;

    /// <summary>Raised when another virtual camera goes live: (new, previous). The previous may be null.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>The camera this brain drives.</summary>
    public Camera? OutputCamera => _camera ??= GetComponent<Camera>();

    /// <summary>One frame: follows the live camera and advances the blend by <paramref name="deltaTime"/> seconds.</summary>
    internal void Drive(VirtualCamera? live, float deltaTime)
    {
        var camera = OutputCamera;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            return;
        }

        if (live != ActiveVirtualCamera && live != null)
        {
            var previous = ActiveVirtualCamera;
            if (_hasDriven && !DefaultBlend.IsCut)
            {
                // Blend from what is on screen now; a live outgoing camera keeps feeding its moves.
                _blendFromState = camera.CurrentState;
                _blendFrom = _blending ? null : previous;
                _blend = DefaultBlend;
                _blendElapsed = 0f;
                _blending = true;
            }
            else
            {
                _blending = false;
                _blendFrom = null;
            }

            ActiveVirtualCamera = live;
            try
            {
                CameraActivated?.Invoke(live, previous);
            }
            catch (Exception e)
            {
                Log.Exception($"`{SceneObject.Name}`: a {nameof(CameraActivated)} listener failed: ", e);
            }
        }
        else if (live == null)
        {
            // Nothing to follow: the camera stays where it is and the next live camera is blended to from there.
            ActiveVirtualCamera = null;
            _blending = false;
            return;
        }

        var target = live.State;
        if (_blending)
        {
            _blendElapsed += deltaTime;
            if (_blendFrom is { IsActiveAndEnabled: true })
            {
                _blendFromState = _blendFrom.State;
            }

            var progress = _blendElapsed / _blend.Time;
            if (progress >= 1f)
            {
                _blending = false;
                _blendFrom = null;
            }
            else
            {
                target = CameraState.Lerp(_blendFromState, target, _blend.Evaluate(progress));
            }
        }

        camera.Apply(target);
        _hasDriven = true;
    }

    protected internal override void Awake() => _camera = GetComponent<Camera>();

    protected internal override void OnEnable() => CameraRig.Of(Engine).Register(this);

    protected internal override void OnDisable() => CameraRig.Find(Engine)?.Unregister(this);
}
