namespace Bonebrew.Engine;

/// <summary>How a loaded scene joins the ones already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Every loaded scene but the persistent one is unloaded first.</summary>
    Single,

    /// <summary>The scene is loaded beside the others.</summary>
    Additive,
}
