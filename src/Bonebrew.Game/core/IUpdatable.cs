namespace Bonebrew.Game.Core;

/// <summary>A simulated object advanced by the scene core (or its owner) instead of the engine's frame call.</summary>
public interface IUpdatable
{
    /// <summary>One step of the simulation; <paramref name="deltaTime"/> is the frame's scaled time in seconds.</summary>
    void GameUpdate(float deltaTime);
}
