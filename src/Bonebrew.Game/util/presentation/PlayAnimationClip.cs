/*
 * Registers the clip with the animator by name on its first play, then starts it by that name;
 * Play also works before Start, since it finds or adds the animator itself.
 */
using Bonebrew.Engine.Animation;

namespace Bonebrew.Game.Util;

/// <summary>Plays one clip on its object's animator (added when missing), at start when <see cref="automatically"/>.</summary>
public sealed class PlayAnimationClip : Component
{
    private readonly HashSet<string> _added = [];
    private Animator? _animator;

    public LegacyClip? clip;

    public bool automatically = true;

    public void Play()
    {
        if (clip == null || string.IsNullOrEmpty(clip.Name))
        {
            return;
        }

        _animator ??= GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        // Add returns true only for a new name, so replaying skips registration; a negative length
        // is registered as 0.
        if (_added.Add(clip.Name))
        {
            _animator.AddAction(clip.Name, Math.Max(0f, clip.Length), clip.Loop);
        }

        _animator.Play(clip.Name);
    }

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        if (automatically)
        {
            Play();
        }
    }
}
