namespace Bonebrew.Engine.Cameras;

/// <summary>A blend's style and length in seconds; a cut or a length of 0 or less jumps at once.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>True when the blend jumps at once.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f);

    /// <summary>Blend weight of the new camera at progress <paramref name="t"/> in [0, 1].</summary>
    public float Evaluate(float t)
    {
        t = MathX.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - (2f * t)),
            _ => 1f,
        };
    }
}
