using Bonebrew.Engine.Input;

namespace Bonebrew.Game.UI;

/// <summary>One action a player can move to another key: its stored name, its text in the settings and the key the game reads for it.</summary>
public sealed record KeyAction(string Name, string Label, Key DefaultKey);
