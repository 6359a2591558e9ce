namespace Bonebrew.Engine.Cameras;

/// <summary>
/// The engine-wide registry of enabled virtual cameras and brains. After the late components of
/// every frame it moves each enabled virtual camera towards its targets and then lets each brain
/// drive its camera, so cameras see where everything ended up this frame. Made on first use.
/// </summary>
public sealed class CameraRig : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _sequence;

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    /// <summary>The camera the brains follow: highest priority, the latest enabled among equals; null when none is enabled.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var camera in _cameras)
            {
                if (best == null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.EnableSequence > best.EnableSequence))
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>The rig of <paramref name="engine"/>, added to it on first use.</summary>
    public static CameraRig Of(Engine engine) => Find(engine) ?? engine.AddSystem(new CameraRig());

    /// <summary>The rig of <paramref name="engine"/> if it was made.</summary>
    public static CameraRig? Find(Engine engine) => engine.GetSystem<CameraRig>();

    public override void AfterLateUpdate()
    {
        var clock = Engine.Current?.Clock;
        if (clock == null)
        {
            return;
        }

        var unscaled = false;
        foreach (var brain in _brains)
        {
            unscaled |= brain.IgnoreTimeScale;
        }

        var cameraDelta = unscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        // PERF: index loops; nothing here may allocate, and a hook may disable a camera while we walk.
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            try
            {
                camera.UpdateState(cameraDelta);
            }
            catch (Exception e)
            {
                Log.Exception($"Virtual camera on `{camera.SceneObjectOrNull?.Name}`: ", e);
            }
        }

        var live = Live;
        for (var i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            brain.Drive(live, brain.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        }
    }

    public override void Shutdown()
    {
        _cameras.Clear();
        _brains.Clear();
    }

    internal void Register(VirtualCamera camera)
    {
        camera.EnableSequence = ++_sequence;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
