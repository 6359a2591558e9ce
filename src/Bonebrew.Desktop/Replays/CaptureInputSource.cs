using System.Numerics;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Replays;

/// <summary>Passes the real input source on to the engine and keeps a copy of what it reported this frame, for the recording.</summary>
internal sealed class CaptureInputSource(IInputSource inner) : IInputSource
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    public IInputSource Inner { get; } = inner;

    public List<(int FingerId, Vector2 Position)> Contacts { get; } = [];

    public List<int> Held { get; } = [];

    public List<int> Pressed { get; } = [];

    public void Poll(InputFrame frame)
    {
        Contacts.Clear();
        Held.Clear();
        Pressed.Clear();
        Inner.Poll(frame);
        var contacts = frame.Contacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            Contacts.Add(contacts[i]);
        }

        foreach (var key in s_keys)
        {
            if (frame.IsKeyHeld(key))
            {
                Held.Add((int)key);
            }

            if (frame.WasKeyPressed(key))
            {
                Pressed.Add((int)key);
            }
        }
    }
}
