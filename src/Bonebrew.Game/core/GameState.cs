namespace Bonebrew.Game.Core;

/// <summary>Where the main scene is in its life, from loading to the end panel.</summary>
public enum GameState
{
    Loading,
    Ready,
    Starting,
    Playing,
    Ended,
    Failed,
}
