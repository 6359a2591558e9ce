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
        var labels = ShowcaseLayout.Labels();
        var field = new SceneObject("Field");
        for (var i = 0; i < ShowcaseLayout.ShapeCount; i++)
        {
            var shapeObject = new SceneObject(labels[i], field.Transform).At(ShowcaseLayout.Position(i));
            var shape = shapeObject.AddComponent<ShowcaseShape>();
            shape.Kind = ShowcaseLayout.Kind(i);
            shape.Color = ShowcaseLayout.ShapeColor(i);
            shape.Height = ShowcaseLayout.Height(i);
            shape.Label = labels[i];
            shape.SpinDegreesPerSecond = shape.Kind == 0 ? 20f + (i % 5 * 8f) : 0f;
        }

        new SceneObject("Fountain").At(new System.Numerics.Vector3(0, 0, -4)).AddComponent<ShowcaseEffects>();
    }
}
