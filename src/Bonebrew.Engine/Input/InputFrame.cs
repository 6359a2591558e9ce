using System.Numerics;

namespace Bonebrew.Engine.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame: the fingers touching the screen, the
/// keys held, and the keys that went down during the frame (a key pressed and released between two
/// polls is reported pressed though no longer held). The input system clears it before each poll and turns the differences between
/// frames into down, move, up and tap events.
/// </summary>
public sealed class InputFrame
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly List<(int FingerId, Vector2 Position)> _contacts = [];
    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _pressed = new bool[s_keyCount];

    /// <summary>The fingers touching this frame, in the order reported.</summary>
    public IReadOnlyList<(int FingerId, Vector2 Position)> Contacts => _contacts;

    /// <summary>Reports a finger touching at <paramref name="screenPosition"/> (pixels, y down); a repeated id replaces the earlier entry.</summary>
    public void AddContact(int fingerId, Vector2 screenPosition)
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            if (_contacts[i].FingerId == fingerId)
            {
                _contacts[i] = (fingerId, screenPosition);
                return;
            }
        }

        _contacts.Add((fingerId, screenPosition));
    }

    /// <summary>Reports a key as held this frame.</summary>
    public void SetKey(Key key, bool held = true)
    {
        if ((uint)key < (uint)_keys.Length && key != Key.None)
        {
            _keys[(int)key] = held;
        }
    }

    /// <summary>Reports that a key went down since the last poll, whether or not it is still held.</summary>
    public void PressKey(Key key)
    {
        if ((uint)key < (uint)_pressed.Length && key != Key.None)
        {
            _pressed[(int)key] = true;
        }
    }

    /// <summary>Mouse wheel movement this frame, in notches (positive away from the user); only finite values add.</summary>
    public float Scroll { get; private set; }

    /// <summary>Reports mouse wheel movement since the last poll.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            Scroll += notches;
        }
    }

    public bool IsKeyHeld(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    /// <summary>Whether <see cref="PressKey"/> reported the key this frame.</summary>
    public bool WasKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    internal int KeyCount => _keys.Length;

    internal void Clear()
    {
        _contacts.Clear();
        Scroll = 0f;
        Array.Clear(_keys);
        Array.Clear(_pressed);
    }
}
