using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Plays one clip of <see cref="animations"/>, picked uniformly at random, on each activation (with <see cref="playOnEnable"/>); an empty list plays nothing.</summary>
public sealed class PlayRandomAnimFromList : Component
{
    public List<LegacyClip> animations = [];

    public bool playOnEnable = true;

    /// <summary>The generator of the pick; the engine's shared one when not set.</summary>
    public RandomGenerator? random;

    private Animator? _animator;

    /// <summary>The clip played last, or null.</summary>
    public LegacyClip? LastPlayed { get; private set; }

    /// <summary>Plays a random clip; nothing (and false) without clips.</summary>
    public bool PlayRandomClip()
    {
        var count = 0;
        foreach (var clip in animations)
        {
            if (clip is { Name.Length: > 0 })
            {
                count++;
            }
        }

        if (count == 0 || _animator == null)
        {
            return false;
        }

        var pick = (random ?? EngineRandom.Shared).Range(0, count);
        foreach (var clip in animations)
        {
            if (clip is not { Name.Length: > 0 })
            {
                continue;
            }

            if (pick-- == 0)
            {
                LastPlayed = clip;
                _animator.Play(clip.Name);
                return true;
            }
        }

        return false;
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        var added = new HashSet<string>();
        foreach (var clip in animations)
        {
            if (clip is { Name.Length: > 0 } && added.Add(clip.Name))
            {
                _animator.AddAction(clip.Name, Math.Max(0f, clip.Length), clip.Loop);
            }
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            PlayRandomClip();
        }
    }
}
