using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Replays;

/// <summary>Feeds the engine the input of a recorded frame; nothing is pressed between recorded frames.</summary>
internal sealed class ReplayInputSource : IInputSource
{
    /// <summary>The frame the next poll reports, or null for no input.</summary>
    public ReplayFrame? Current { get; set; }

    public void Poll(InputFrame frame)
    {
        if (Current is not { } recorded)
        {
            return;
        }

        foreach (var (id, position) in recorded.Contacts)
        {
            frame.AddContact(id, position);
        }

        foreach (var key in recorded.HeldKeys)
        {
            frame.SetKey((Key)key);
        }

        foreach (var key in recorded.PressedKeys)
        {
            frame.PressKey((Key)key);
        }
    }
}
