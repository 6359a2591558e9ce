namespace Bonebrew.Game.Core;

/// <summary>How a level ended.</summary>
/// <param name="Level">The saved level number the level was played at.</param>
/// <param name="Victory">True when the enemy's cauldron fell.</param>
/// <param name="Reason">The reason shown on the level-failed panel; empty for the designed text.</param>
/// <param name="Seconds">Level clock when it ended, in seconds.</param>
/// <param name="File">The level file it was played on ("levels/level_02.json"); empty when not known.</param>
/// <param name="UnitsRecruited">Units the player's recruiter made in the level (bought at once or from the queue).</param>
public sealed record LevelResult(int Level, bool Victory, string Reason, float Seconds, string File = "", int UnitsRecruited = 0);
