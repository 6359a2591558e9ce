/*
 * Checks how distance, spatial blend, listener pose and stereo pan turn into left and right
 * levels. The 3D cases go through LevelOf, which plays a constant clip of 1, so the samples it
 * returns are the channel gains themselves. The 2D pan test builds its own voice, because LevelOf
 * starts from a fully spatial one.
 */
using System.Numerics;
using Bonebrew.Engine.Audio;

namespace Bonebrew.Engine.Tests.Audio;

public sealed class SpatialTests
{
    /// <summary>
    /// Linear falls evenly from minimum to maximum: at 11 it is (20 - 11) / (20 - 2) = 0.5, and
    /// from 20 on it is 0. Logarithmic is minimum over distance, so 2 / 4 = 0.5, and it stays at 2
    /// / 20 = 0.1 beyond the maximum instead of going silent.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    [InlineData(AudioRolloff.Linear, 40f, 0f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloff.Logarithmic, 40f, 0.1f)]
    public void FallOffBetweenMinimumAndMaximumDistance(AudioRolloff rolloff, float distance, float expected)
    {
        var (left, right) = LevelOf(new Vector3(0, 0, distance), Quaternion.Identity, v =>
        {
            v.Rolloff = rolloff;
            v.MinDistance = 2f;
            v.MaxDistance = 20f;
        });
        Assert.True(MathF.Abs(left - expected) < 1e-4f && MathF.Abs(right - expected) < 1e-4f, $"{rolloff} at {distance} (min 2, max 20): levels {left}, {right}, expected {expected}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AnUndefinedRolloffIsRefusedAndTheVoiceKeepsItsOwn(int value)
    {
        var voice = new AudioMixer().CreateVoice();
        voice.Rolloff = AudioRolloff.Logarithmic;
        // C# lets any int be cast to an enum, so the setter has to check the value, and do so
        // before storing it.
        Assert.Throws<ArgumentOutOfRangeException>(() => voice.Rolloff = (AudioRolloff)value);
        Assert.Equal(AudioRolloff.Logarithmic, voice.Rolloff);
    }

    [Fact]
    public void SpatialBlendMixesBetween2DAnd3D()
    {
        // At 40 units the 3D share is silent, so only the 2D share remains: 1 - 0.25 = 0.75.
        var (left, _) = LevelOf(new Vector3(0, 0, 40), Quaternion.Identity, v =>
        {
            v.SpatialBlend = 0.25f;
            v.MaxDistance = 20f;
        });
        Assert.Equal(0.75f, left, 4);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 0f, 1f)] // to the right of a listener facing +z
    [InlineData(-5f, 0f, 0f, 0f, 1f, 0f)] // to the left
    [InlineData(0f, 0f, -5f, 90f, 0f, 1f)] // facing +x, right is -z
    [InlineData(5f, 0f, 0f, 90f, 1f, 1f)] // facing +x, straight ahead
    [InlineData(5f, 0f, 0f, 180f, 1f, 0f)] // facing -z, +x is on the left
    public void PanFollowsTheListenersPose(float x, float y, float z, float listenerYaw, float expectedLeft, float expectedRight)
    {
        // The sources are 5 units away, inside the minimum distance of 10, so fall-off stays at 1
        // and only the pan shows. A source straight ahead leaves both channels at 1, and one fully
        // to the side silences the far channel.
        var (left, right) = LevelOf(new Vector3(x, y, z), MathX.Euler(0, listenerYaw, 0), v => v.MaxDistance = 100f, listenerAt: Vector3.Zero, minDistance: 10f);
        Assert.True(
            MathF.Abs(left - expectedLeft) < 1e-3f && MathF.Abs(right - expectedRight) < 1e-3f,
            $"source ({x}, {y}, {z}), listener yaw {listenerYaw}: levels {left}, {right}, expected {expectedLeft}, {expectedRight}");
    }

    /// <summary>
    /// Panning only turns down the opposite side: at 0.5 the left falls to 0.5 while the right
    /// stays at 1 and is not boosted.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void StereoPanBalancesA2DVoice(float pan, float expectedLeft, float expectedRight)
    {
        var mixer = new AudioMixer();
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 5000);
        voice.StereoPan = pan;
        voice.Play();
        var output = TestClips.Render(mixer, 1024);
        Assert.True(output[2000] == expectedLeft && output[2001] == expectedRight, $"pan {pan}: {output[2000]}, {output[2001]}");
    }

    /// <summary>
    /// Returns the left and right level of one voice heard from the given pose. A minDistance of
    /// zero or less leaves the voice's own minimum in place.
    /// </summary>
    private static (float Left, float Right) LevelOf(Vector3 source, Quaternion listener, Action<AudioVoice> setup, Vector3 listenerAt = default, float minDistance = -1f)
    {
        var mixer = new AudioMixer();
        mixer.SetListener(listenerAt, listener);
        var voice = mixer.CreateVoice();
        voice.Clip = TestClips.Constant(1f, 5000);
        voice.SpatialBlend = 1f;
        // Runs after the blend is set to 1, so a caller may override it; a positive minDistance is
        // applied later and wins over one set here.
        setup(voice);
        if (minDistance > 0)
        {
            voice.MinDistance = minDistance;
        }

        voice.Position = source;
        voice.Play();
        var output = TestClips.Render(mixer, 1024);
        // Samples are interleaved, so frame 1000 has its left value at index 2000 and its right
        // value at 2001.
        return (output[2 * 1000], output[(2 * 1000) + 1]);
    }
}
