namespace Bonebrew.Engine.Audio;

/// <summary>A bus as the mixer's thread sees it: a block buffer that voices and child buses add into.</summary>
internal sealed class BusRender
{
    public readonly float[] Buffer = new float[AudioMixer.BlockFrames * 2];
    public readonly string Name;
    public readonly BusRender? Parent;
    public BusParams Params = BusParams.Default;
    public LowPassFilter? LowPass;
    public EchoEffect? Echo;
    public ReverbEffect? Reverb;

    private float _gain;
    private bool _gainPrimed;

    public BusRender(string name, BusRender? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>Runs the bus's effects and gain over the block, then adds it into the parent.</summary>
    public void Process(int frames)
    {
        var block = Buffer.AsSpan(0, frames * 2);
        LowPass?.Process(block, frames, Params.LowPassCutoff);
        Echo?.Process(block, frames, Params.EchoDelay, Params.EchoFeedback, Params.EchoWetDb);
        Reverb?.Process(block, frames, Params.ReverbWetDb);

        var target = AudioMixer.DecibelsToGain(Params.GainDb);
        if (!_gainPrimed)
        {
            _gain = target;
            _gainPrimed = true;
        }

        var gain = _gain;
        if (gain == 0f && target == 0f)
        {
            block.Clear();
        }
        else if (gain != 1f || target != 1f)
        {
            // Glide across the block so that a gain change never steps.
            var step = (target - gain) / frames;
            for (var i = 0; i < frames; i++)
            {
                var g = gain + (step * (i + 1));
                block[2 * i] *= g;
                block[(2 * i) + 1] *= g;
            }
        }

        _gain = target;

        if (Parent != null)
        {
            var into = Parent.Buffer.AsSpan(0, frames * 2);
            for (var i = 0; i < into.Length; i++)
            {
                into[i] += block[i];
            }
        }
    }
}
