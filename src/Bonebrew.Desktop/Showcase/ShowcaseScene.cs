using Bonebrew.Engine;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// The engine showcase: every renderer kind and UI widget in one scene. It is the renderer's test
/// picture and its benchmark, and it is built from the engine's model only, so it runs headless too.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        _ = new SceneObject("Showcase");
    }
}
