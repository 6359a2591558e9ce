/*
 * Checks raycasts against a canvas placed in the world, seen through the main camera, and against
 * a screen canvas laid over it. World points are projected to the screen and passed to the UI
 * raycast, which returns the graphic on top.
 */
using System.Numerics;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

public sealed class WorldCanvasTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WorldCanvasIsHitThroughTheMainCameraAndScreenCanvasesStayOnTop()
    {
        var camera = SceneObject.Create<Camera>("camera");
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        // A 2 × 1 world-unit board at the origin, facing the camera, its left half a button.
        var board = _rig.MakeCanvas("board");
        board.RenderMode = CanvasRenderMode.WorldSpace;
        board.WorldSize = new Vector2(200f, 100f);
        board.WorldScale = 0.01f;
        board.Transform.Position = new Vector3(0f, 0f, 0f);
        var left = UIRig.ButtonBox(board, "left", 0f, 0f, 100f, 100f);
        _rig.Frame();

        var onLeft = camera.WorldToScreenPoint(board.CanvasToWorld(new Vector2(50f, 20f)));
        // This point is canvas (150, 50), on the board's empty right half: a canvas without a
        // graphic there is not hit.
        var onRight = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        Assert.Equal("left", HitName(new Vector2(onLeft.X, onLeft.Y)));
        Assert.Null(HitName(new Vector2(onRight.X, onRight.Y)));
        var world = board.CanvasToWorld(new Vector2(50f, 20f));
        // The canvas is centred on its transform and Y flips: (50 - 100) × 0.01 = -0.5 and (50 -
        // 20) × 0.01 = 0.3.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0.3f, 0f), world) < 1e-5f, $"canvas (50, 20) lies at {world} in the world");
        var back = board.WorldToCanvas(world);
        Assert.True(Vector2.Distance(new Vector2(50f, 20f), back) < 1e-3f, $"and comes back as {back}");

        var overlay = _rig.MakeCanvas("overlay");
        // The image covers the whole screen, so it must win at the point that hit the button
        // before.
        UIRig.ImageBox(overlay, "hud", 0f, 0f, 1280f, 720f);
        _rig.Frame();
        Assert.Equal("hud", HitName(new Vector2(onLeft.X, onLeft.Y)));
        _ = left;
    }

    private string? HitName(Vector2 screenPoint) =>
        _rig.UI.Raycast(screenPoint, out var hit) ? hit.Graphic.SceneObject.Name : null;
}
