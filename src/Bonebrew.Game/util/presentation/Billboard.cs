using Bonebrew.Engine.Cameras;

namespace Bonebrew.Game.Util;

/// <summary>
/// Turns with the main camera late in each frame, keeping its own rotation on top unless
/// <see cref="ignoreOriginalRotation"/>. A camera that is destroyed or no longer the main one is
/// let go and the current main camera taken.
/// </summary>
public sealed class Billboard : Component
{
    public bool ignoreOriginalRotation;

    private Quaternion _original = Quaternion.Identity;
    private Camera? _camera;

    /// <summary>The camera followed last.</summary>
    public Camera? Camera => _camera;

    protected override void Awake()
    {
        _original = Transform.Rotation;
        _camera = Camera.Main;
    }

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.IsDestroyed || !_camera.IsActiveAndEnabled || !_camera.IsMain)
        {
            _camera = Camera.Main;
        }

        if (_camera == null)
        {
            return;
        }

        var rotation = _camera.Transform.Rotation;
        Transform.Rotation = ignoreOriginalRotation ? rotation : rotation * _original;
    }
}
