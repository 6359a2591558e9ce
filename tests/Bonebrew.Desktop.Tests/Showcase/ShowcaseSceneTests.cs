/*
 * Runs the showcase scene headless and in process, then checks what the renderer, the canvases and
 * the HUD report. The session's input source is swapped for a scripted one before the first step,
 * so the test decides when and where a tap lands. Stepping the engine moves everything on: taps
 * are queued against frame numbers and take effect only as later steps reach those frames.
 */
using System.Numerics;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Showcase;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Desktop.Tests.Showcase;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_holds_every_renderer_kind_and_its_button_counts_clicks_through_the_event_system()
    {
        using var folder = new TempFolder();
        using var session = new RunSession(CommandLineParser.Parse(["--headless", "--showcase"]), folder.Path);
        var script = new ScriptedInputSource();
        session.Systems.Input.Source = script;
        // Steps come before any query, because the counts below are read from what the running
        // scene has handed to the RenderWorld.
        session.Engine.Step(2);

        var world = session.Engine.Scenes.ActiveScene.FindSystem<RenderWorld>();
        Assert.NotNull(world);
        Assert.True(world.Opaque.Length >= ShowcaseLayout.ShapeCount + 2, $"{world.Opaque.Length} opaque meshes, expected the 300 shapes, the ground and the cauldron");
        Assert.True(world.Transparent.Length > 0 && world.Sprites.Length > 0 && world.Lines.Length > 0, $"transparent {world.Transparent.Length}, sprites {world.Sprites.Length}, lines {world.Lines.Length}");
        Assert.True(world.Particles.Length == 1 && world.Particles[0].ParticleCount > 0, "the fountain emits");
        Assert.NotNull(world.MainLight);
        var worldCanvases = 0;
        foreach (var canvas in session.Systems.UI.Canvases)
        {
            worldCanvases += canvas.RenderMode == CanvasRenderMode.WorldSpace ? 1 : 0;
        }

        Assert.True(worldCanvases == ShowcaseLayout.ShapeCount, $"{worldCanvases} world labels");

        var hud = SceneObject.FindFirstOfKind<ShowcaseHud>();
        Assert.NotNull(hud);
        // The point is (1148, 656), measured from the far edges of a 1280 by 720 view, so it holds
        // only for that view size.
        var button = new Vector2(1280 - 132, 720 - 64);
        // Both taps are queued up front, at the current frame and four frames on, and the eight
        // steps below run past both.
        script.Tap(script.Frame, button).Tap(script.Frame + 4, button);
        session.Engine.Step(8);
        Assert.True(hud.Clicks == 2, $"two taps on the button at {button} gave {hud.Clicks} clicks");

        // This tap lands far from the button, so the count must stay at 2 and not grow with every
        // tap.
        script.Tap(script.Frame, new Vector2(640, 400));
        session.Engine.Step(4);
        Assert.True(hud.Clicks == 2, "a tap on the field clicked the button");
    }
}
