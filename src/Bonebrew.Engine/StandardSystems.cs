using Bonebrew.Engine.Audio;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine;

/// <summary>
/// The global systems a running game needs, added in one call so that the desktop, headless runs
/// and whole-game tests get the same set: input, the UI and its event system, tweens, the camera
/// rig and audio.
/// </summary>
public sealed class StandardSystems
{
    private StandardSystems(InputSystem input, UISystem ui, EventSystem events, TweenManager tweens, CameraRig cameras, AudioSystem audio)
    {
        Input = input;
        UI = ui;
        Events = events;
        Tweens = tweens;
        Cameras = cameras;
        Audio = audio;
    }

    public InputSystem Input { get; }

    public UISystem UI { get; }

    public EventSystem Events { get; }

    public TweenManager Tweens { get; }

    public CameraRig Cameras { get; }

    public AudioSystem Audio { get; }

    /// <summary>Adds the standard systems to <paramref name="engine"/> (reusing any already there).</summary>
    public static StandardSystems AddTo(Engine engine, IInputSource? input = null, AudioMixer? mixer = null)
    {
        var inputSystem = engine.GetSystem<InputSystem>() ?? engine.AddSystem(new InputSystem(input ?? new ScriptedInputSource()));
        var ui = UISystem.For(engine);
        var events = engine.GetSystem<EventSystem>() ?? engine.AddSystem(new EventSystem(ui, inputSystem));
        var tweens = engine.GetSystem<TweenManager>() ?? engine.AddSystem(new TweenManager());
        var cameras = CameraRig.Of(engine);
        var audio = engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem(mixer));
        return new StandardSystems(inputSystem, ui, events, tweens, cameras, audio);
    }
}
