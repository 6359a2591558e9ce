namespace Bonebrew.Game.Platform;

/// <summary>What the game asks of the device's vibration: a short pulse of a strength (1 or 2 a key press, other values a light tap).</summary>
public interface IHapticOutput
{
    void Pulse(int strength);
}
