/*
 * Adds one clip to a bus buffer block by block, resampled to the mixer's rate, panned and
 * attenuated by distance. Play only schedules: Mix turns Scheduled into Playing in the block that
 * reaches StartFrame, and Finish returns the voice to Idle when the clip runs out or EndFrame is
 * reached. ApplyParams and Seek act between blocks by moving the anchor, so the next Mix computes
 * its position from the new values. Mix has to run before the target bus's Process in the same
 * block, because Process applies the effects and passes the buffer on to the parent.
 */
using System.Numerics;

namespace Bonebrew.Engine.Audio;

/// <summary>
/// A voice as the mixer's thread sees it. Playback position is kept as an anchor (an output frame
/// and the clip position there) plus a step per output frame, and every block starts from the
/// anchor rather than from a running sum, so resampling never drifts against the sample clock.
/// Only the feedback fields at the end are read by the main thread.
/// </summary>
internal sealed class VoiceRender
{
    /// <summary>
    /// 2^32, one whole clip frame in 32.32 fixed point; FracScale is its inverse and turns the low
    /// 32 bits into a fraction in [0, 1].
    /// </summary>
    private const double FixedOne = 4294967296.0;
    private const float FracScale = 1f / 4294967296f;

    public VoiceParams Params = VoiceParams.Default;
    public VoiceRenderState State;
    public AudioClip? Clip;
    public long StartFrame;
    /// <summary>
    /// Exclusive: the output frame with this number is no longer mixed. The maximum value means no
    /// timed end.
    /// </summary>
    public long EndFrame = long.MaxValue;
    public double StartPosition;
    public long AnchorFrame;
    public double AnchorPosition;
    public double Step = 1.0;
    public int PlayId;
    public int ListIndex = -1;

    // Written here, read by the main thread.
    public int EndedPlayId;
    public int ReportedPlayId;
    public double ReportedPosition;

    /// <summary>
    /// Gains reached at the end of the last mixed block, from which the next block's ramp starts.
    /// </summary>
    private float _gainL;
    private float _gainR;

    /// <summary>Volume of a 3D voice at <paramref name="distance"/> before the spatial blend, in [0, 1].</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (rolloff == AudioRolloff.Linear)
        {
            // Testing the far end first also keeps the divisor positive, even when maxDistance is
            // not above minDistance. With 1 and 500, a distance of 250.5 gives 249.5 / 499 = 0.5.
            return distance >= maxDistance ? 0f : (maxDistance - distance) / (maxDistance - minDistance);
        }

        // Inverse distance, held constant beyond maxDistance: with a minimum of 1, distance 4
        // gives 0.25.
        return minDistance / MathF.Min(distance, maxDistance);
    }

    public void ApplyParams(in VoiceParams next, long blockStart)
    {
        // The old pitch must be compared before Params is overwritten. A scheduled voice needs no
        // new anchor, since Mix derives Step from the pitch when it starts.
        if (State == VoiceRenderState.Playing && next.Pitch != Params.Pitch && Clip != null)
        {
            Reanchor(blockStart, StepFor(Clip, next.Pitch));
        }

        Params = next;
    }

    public void Play(AudioClip clip, long startFrame, double position, int playId)
    {
        Clip = clip;
        StartFrame = startFrame;
        StartPosition = position;
        PlayId = playId;
        // Clears the end time of an earlier play, so a timed end has to be set after this call.
        EndFrame = long.MaxValue;
        State = VoiceRenderState.Scheduled;
    }

    public void Seek(double position, long blockStart)
    {
        if (State == VoiceRenderState.Playing)
        {
            AnchorFrame = blockStart;
            AnchorPosition = position;
        }
        else
        {
            // Used when a scheduled voice starts; on an idle voice the next Play overwrites it.
            StartPosition = position;
        }
    }

    /// <summary>
    /// Does not go through Finish, so neither a final position nor EndedPlayId is published.
    /// </summary>
    public void Stop() => State = VoiceRenderState.Idle;

    /// <summary>Adds this voice's part of the block that starts at output frame <paramref name="blockStart"/>.</summary>
    public unsafe void Mix(long blockStart, int frames, BusRender master, in ListenerPose listener)
    {
        if (State == VoiceRenderState.Idle || Clip == null)
        {
            return;
        }

        var blockEnd = blockStart + frames;
        var from = 0;
        if (State == VoiceRenderState.Scheduled)
        {
            // The end comes no later than the start, so the play finishes without a sound. With
            // start 2000 and end 1500, this happens in the block that contains frame 1500.
            if (EndFrame <= StartFrame && EndFrame < blockEnd)
            {
                Finish(StartPosition);
                return;
            }

            if (StartFrame >= blockEnd)
            {
                return;
            }

            // A start that arrived late plays from its start position at the first frame still to come.
            var start = Math.Max(StartFrame, blockStart);
            from = (int)(start - blockStart);
            State = VoiceRenderState.Playing;
            AnchorFrame = start;
            AnchorPosition = StartPosition;
            Step = StepFor(Clip, Params.Pitch);
            // Primes the ramp with the target gains, so a new play starts at its own level instead
            // of gliding from the previous one's.
            Gains(listener, out _gainL, out _gainR);
        }

        var to = frames;
        // An end exactly on the block's edge is not caught here: this block plays in full, and the
        // next one clamps to zero frames and finishes.
        var endsByTime = EndFrame < blockEnd;
        if (endsByTime)
        {
            to = (int)Math.Clamp(EndFrame - blockStart, from, frames);
        }

        var clip = Clip;
        var clipFrames = clip.Frames;
        var loop = Params.Loop;
        var p = AnchorPosition + ((blockStart + from - AnchorFrame) * Step);
        if (p >= clipFrames)
        {
            // An empty clip finishes even when looping, because a remainder by zero would make the
            // position NaN.
            if (!loop || clipFrames == 0)
            {
                Finish(clipFrames);
                return;
            }

            // Looping does not move the anchor, so the computed position keeps growing and is
            // wrapped here: 250 frames into a 100-frame clip at step 1 is position 50.
            p %= clipFrames;
        }

        Gains(listener, out var targetL, out var targetR);
        // The gains ramp over the frames actually mixed. Each loop below steps them before use, so
        // the last frame lands on the target; a count of zero must not reach the division.
        var count = to - from;
        var gl = _gainL;
        var gr = _gainR;
        var stepL = count > 0 ? (targetL - gl) / count : 0f;
        var stepR = count > 0 ? (targetR - gr) / count : 0f;
        _gainL = targetL;
        _gainR = targetR;

        var output = (Params.Output ?? master).Buffer;
        var step = Step;
        var clipEnded = false;
        var stereo = clip.Channels == 2;
        fixed (float* src = clip.Data)
        fixed (float* dst = output)
        {
            var d = dst + (2 * from);
            var i = from;
            // Step 1 alone is not enough: after a seek or pitch change the position can lie
            // between two samples, and then it still needs interpolation.
            if (step == 1.0 && p == Math.Floor(p))
            {
                // PERF: a clip at the mixer's rate and pitch 1 needs no interpolation.
                var index = (int)p;
                while (i < to)
                {
                    // Stops at the block's end or the clip's end, whichever is nearer. It is at
                    // least 1, since index is below clipFrames on every pass.
                    var run = Math.Min(to - i, clipFrames - index);
                    if (stereo)
                    {
                        var s = src + (2 * index);
                        for (var k = 0; k < run; k++)
                        {
                            gl += stepL;
                            gr += stepR;
                            d[2 * k] += s[2 * k] * gl;
                            d[(2 * k) + 1] += s[(2 * k) + 1] * gr;
                        }
                    }
                    else
                    {
                        var s = src + index;
                        for (var k = 0; k < run; k++)
                        {
                            gl += stepL;
                            gr += stepR;
                            d[2 * k] += s[k] * gl;
                            d[(2 * k) + 1] += s[k] * gr;
                        }
                    }

                    d += 2 * run;
                    i += run;
                    index += run;
                    if (index == clipFrames)
                    {
                        if (!loop)
                        {
                            clipEnded = true;
                            break;
                        }

                        index = 0;
                    }
                }

                p = index;
            }
            else
            {
                // Interpolation reads a sample and its successor, so the final frame, which has no
                // successor inside the clip, is handled apart from the runs.
                var last = clipFrames - 1;
                while (i < to)
                {
                    // PERF: frames whose next sample is inside the clip run without wrap checks.
                    var run = p < last ? (int)Math.Min(to - i, Math.Ceiling((last - p) / step)) : 0;
                    if (run > 0)
                    {
                        // PERF: 32.32 fixed point inside the run: integer steps are cheaper than double
                        // ones, and the anchor restores full precision at the next block.
                        var pos = (long)(p * FixedOne);
                        var fixedStep = (long)Math.Round(step * FixedOne);
                        // With the fraction bits filled, this is the largest position below last,
                        // so index + 1 never exceeds last.
                        var limit = (long)(last - 1) << 32;
                        if (stereo)
                        {
                            for (var k = 0; k < run; k++)
                            {
                                // The clamp guards the read against rounding at the end of the run.
                                var at = Math.Min(pos, limit + 0xFFFFFFFFL);
                                // The high half is the frame and the low half the fraction:
                                // position 2.5 gives index 2 and frac 0.5.
                                var index = (int)(at >> 32);
                                var frac = (uint)at * FracScale;
                                var a = src + (2 * index);
                                gl += stepL;
                                gr += stepR;
                                d[0] += (a[0] + ((a[2] - a[0]) * frac)) * gl;
                                d[1] += (a[1] + ((a[3] - a[1]) * frac)) * gr;
                                d += 2;
                                pos += fixedStep;
                            }
                        }
                        else
                        {
                            for (var k = 0; k < run; k++)
                            {
                                var at = Math.Min(pos, limit + 0xFFFFFFFFL);
                                var index = (int)(at >> 32);
                                var frac = (uint)at * FracScale;
                                var a = src[index];
                                var sample = a + ((src[index + 1] - a) * frac);
                                gl += stepL;
                                gr += stepR;
                                d[0] += sample * gl;
                                d[1] += sample * gr;
                                d += 2;
                                pos += fixedStep;
                            }
                        }

                        // Advances by the unrounded step, so fixed-point rounding is not carried
                        // out of the run.
                        p += run * step;
                        i += run;
                    }

                    // The position may already be past the clip's end here; the check at the top
                    // of the next Mix then wraps it or finishes the voice.
                    if (i >= to)
                    {
                        break;
                    }

                    if (p < clipFrames)
                    {
                        // The last frame of the clip: interpolate towards its start when looping.
                        var index = Math.Min((int)p, last);
                        var frac = (float)(p - index);
                        // Without looping the sample is interpolated with itself, which holds the
                        // last value.
                        var next = loop ? 0 : index;
                        gl += stepL;
                        gr += stepR;
                        if (stereo)
                        {
                            d[0] += (src[2 * index] + ((src[2 * next] - src[2 * index]) * frac)) * gl;
                            d[1] += (src[(2 * index) + 1] + ((src[(2 * next) + 1] - src[(2 * index) + 1]) * frac)) * gr;
                        }
                        else
                        {
                            var sample = src[index] + ((src[next] - src[index]) * frac);
                            d[0] += sample * gl;
                            d[1] += sample * gr;
                        }

                        d += 2;
                        i++;
                        p += step;
                    }

                    if (p >= clipFrames)
                    {
                        if (!loop)
                        {
                            clipEnded = true;
                            break;
                        }

                        p -= clipFrames;
                        // A step longer than the clip can skip whole passes: with 3 frames and
                        // step 8, position 2 becomes 10, then 7, then 1.
                        if (p >= clipFrames)
                        {
                            p %= clipFrames;
                        }
                    }
                }
            }
        }

        if (clipEnded || endsByTime)
        {
            Finish(clipEnded ? clipFrames : p);
            return;
        }

        Report(p);
    }

    /// <summary>
    /// Clip frames per output frame: a clip at half the mixer's rate gives 0.5 at pitch 1.
    /// </summary>
    private static double StepFor(AudioClip clip, float pitch) => pitch * (double)clip.SampleRate / AudioMixer.SampleRate;

    private void Reanchor(long frame, double step)
    {
        // Has to use the old Step and AnchorFrame before they are replaced, so the position stays
        // continuous. From frame 1000 at position 0 and step 1, a change at frame 1480 anchors at
        // 480.
        AnchorPosition += (frame - AnchorFrame) * Step;
        AnchorFrame = frame;
        Step = step;
    }

    private void Gains(in ListenerPose listener, out float left, out float right)
    {
        ref readonly var p = ref Params;
        var volume = p.Mute ? 0f : p.Volume;
        var pan = p.StereoPan;
        var blend = p.SpatialBlend;
        if (blend > 0f)
        {
            var offset = p.Position - listener.Position;
            var distance = offset.Length();
            var attenuation = Attenuation(distance, p.MinDistance, p.MaxDistance, p.Rolloff);
            var pan3D = 0f;
            // A source at the listener's own position has no direction; it stays centred and
            // avoids a division by zero.
            if (distance > 1e-5f)
            {
                // Left-handed, x right: the listener-space x of the direction is the pan.
                pan3D = Math.Clamp(Vector3.Transform(offset, listener.InverseRotation).X / distance, -1f, 1f);
            }

            // Blends between the plain volume and the attenuated one: attenuation 0.5 at blend 0.5
            // scales by 0.75. At blend 1 the line below replaces StereoPan entirely.
            volume *= 1f + ((attenuation - 1f) * blend);
            pan += (pan3D - pan) * blend;
        }

        // Panning only lowers the opposite side, so a centred voice has full volume on both: pan
        // 0.25 gives 0.75 left and 1 right.
        left = pan > 0f ? volume * (1f - pan) : volume;
        right = pan < 0f ? volume * (1f + pan) : volume;
    }

    private void Finish(double position)
    {
        State = VoiceRenderState.Idle;
        Report(position);
        // Written last, so a thread that reads this id with acquire semantics also sees the final
        // position. The id tells which play ended if the voice has since been reused.
        Volatile.Write(ref EndedPlayId, PlayId);
    }

    private void Report(double position)
    {
        // The position goes out before its id, so a reader that acquires the new id does not pair
        // it with an earlier play's position.
        Volatile.Write(ref ReportedPosition, position);
        Volatile.Write(ref ReportedPlayId, PlayId);
    }
}
