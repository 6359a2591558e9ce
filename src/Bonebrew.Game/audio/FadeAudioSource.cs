using Bonebrew.Engine.Audio;

namespace BrellisAudio;

/// <summary>
/// Fades a source's volume over a time, one step a frame. It runs on the unscaled clock, so a fade
/// does not stall while the game is paused; a fade of 0 seconds (or less) lands at once.
/// </summary>
public static class FadeAudioSource
{
    public static IEnumerator<Wait> StartFade(AudioVoice source, float duration, float targetVolume)
    {
        ArgumentNullException.ThrowIfNull(source);
        var start = source.Volume;
        var target = Math.Clamp(float.IsFinite(targetVolume) ? targetVolume : 0f, 0f, 1f);
        if (!(duration > 0f))
        {
            source.Volume = target;
            yield break;
        }

        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            source.Volume = start + (Math.Clamp(elapsed / duration, 0f, 1f) * (target - start));
            yield return Wait.NextFrame;
        }
    }
}
