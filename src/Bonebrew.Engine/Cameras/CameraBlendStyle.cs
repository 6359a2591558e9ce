namespace Bonebrew.Engine.Cameras;

/// <summary>How a brain moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut = 0,

    /// <summary>Start and end gently (smooth step).</summary>
    EaseInOut = 1,

    /// <summary>Constant speed.</summary>
    Linear = 2,
}
