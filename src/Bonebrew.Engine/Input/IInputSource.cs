namespace Bonebrew.Engine.Input;

/// <summary>Where input comes from: the desktop's mouse and keyboard, or a test script.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared) with this frame's touching fingers and held keys.</summary>
    void Poll(InputFrame frame);
}
