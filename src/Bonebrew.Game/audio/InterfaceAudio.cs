using Bonebrew.Game.UI;

namespace Bonebrew.Game.Audio;

/// <summary>
/// The sound side of the interface in the main scene: the interface's muffle and its sounds and
/// voices by name. It keeps what was asked (the muffle state, every sound in order) so a headless
/// run can show what a player would have heard, and hands each call on to <see cref="output"/>,
/// the sound manager, when one is plugged in; without one the interface is silent.
/// </summary>
public sealed class InterfaceAudio : Component, IUIAudio
{
    /// <summary>Sounds kept at most; older ones are dropped first (the count keeps going).</summary>
    public const int MaxKept = 256;

    private static readonly List<string> s_runSounds = [];

    private readonly List<string> _played = [];

    /// <summary>Where the calls go on to: the sound manager, once there is one.</summary>
    public IUIAudio? output;

    /// <summary>Every interface sound of the run so far, in order, across scene reloads (at most <see cref="MaxKept"/>, newest kept).</summary>
    public static IReadOnlyList<string> RunSounds => s_runSounds;

    /// <summary>The interface sounds asked for in this scene, in order (at most <see cref="MaxKept"/>, newest kept).</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Every interface sound asked for in this scene, dropped ones included.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Whether the interface holds the game's sounds muffled now.</summary>
    public bool IsMuffled { get; private set; }

    /// <summary>How often the muffle was switched on in this scene.</summary>
    public int MuffleCount { get; private set; }

    public void SetInterfaceMuffle(bool muffled)
    {
        if (muffled && !IsMuffled)
        {
            MuffleCount++;
        }

        IsMuffled = muffled;
        output?.SetInterfaceMuffle(muffled);
    }

    public void PlayInterfaceSound(string sound)
    {
        ArgumentException.ThrowIfNullOrEmpty(sound);
        PlayedCount++;
        Keep(_played, sound);
        Keep(s_runSounds, sound);
        output?.PlayInterfaceSound(sound);
    }

    /// <summary>Forgets the sounds of the run (a new run in the same process).</summary>
    public static void ResetForNewRun() => s_runSounds.Clear();

    protected override void OnDestroy()
    {
        // The next scene starts unmuffled: a screen that muffled may close with the scene.
        if (IsMuffled)
        {
            SetInterfaceMuffle(false);
        }
    }

    private static void Keep(List<string> list, string sound)
    {
        if (list.Count >= MaxKept)
        {
            list.RemoveAt(0);
        }

        list.Add(sound);
    }
}
