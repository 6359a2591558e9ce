namespace BrellisAudio;

/// <summary>A muffle cut-off authored on a scene object; it has no behaviour of its own.</summary>
public sealed class Muffle : Component
{
    public float freq = Sounds.Open;
}
