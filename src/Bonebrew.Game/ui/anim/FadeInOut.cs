using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Anim;

/// <summary>
/// Fades an image (else a canvas group) in after <see cref="delayIn"/> over <see cref="inDuration"/>,
/// keeps it for <see cref="keepVisibleFor"/> from the start of the fade-in, then fades it out over
/// <see cref="outDuration"/>; again and again with <see cref="loop"/>. Each activation starts over.
/// </summary>
public sealed class FadeInOut : Component
{
    public float delayIn;

    public float keepVisibleFor = 1f;

    public float inDuration = 0.25f;

    public float outDuration = 0.25f;

    public bool loop;

    private Image? _image;
    private CanvasGroup? _group;
    private float _time;
    private bool _running;

    /// <summary>The alpha now.</summary>
    public float Alpha => _image?.Color.A ?? _group?.Alpha ?? 0f;

    /// <summary>Seconds of one pass.</summary>
    public float Length => Math.Max(delayIn + inDuration, delayIn + keepVisibleFor + outDuration);

    /// <summary>The alpha <paramref name="time"/> seconds into a pass.</summary>
    public float AlphaAt(float time)
    {
        if (time < delayIn)
        {
            return 0f;
        }

        var outStart = delayIn + keepVisibleFor;
        if (time >= outStart)
        {
            return outDuration > 0f ? Math.Clamp(1f - ((time - outStart) / outDuration), 0f, 1f) : 0f;
        }

        return inDuration > 0f ? Math.Clamp((time - delayIn) / inDuration, 0f, 1f) : 1f;
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _group = _image == null ? GetComponent<CanvasGroup>() : null;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        _running = _image != null || _group != null;
        Apply(0f);
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        _time += Engine.Clock.FrameDeltaTime;
        var length = Length;
        if (_time >= length)
        {
            if (loop && length > 0f)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                _running = false;
            }
        }

        Apply(AlphaAt(_time));
    }

    private void Apply(float alpha)
    {
        if (_image != null)
        {
            _image.Color = _image.Color with { A = alpha };
        }
        else if (_group != null)
        {
            _group.Alpha = alpha;
        }
    }
}
