using System.Numerics;
using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

/// <summary>An engine with scripted input, the UI pass and the event system, plus builders for UI trees.</summary>
public sealed class UIRig : IDisposable
{
    public UIRig(float screenWidth = 1280f, float screenHeight = 720f)
    {
        Engine = new Engine();
        Script = new ScriptedInputSource();
        Input = Engine.AddSystem(new InputSystem(Script));
        UI = Engine.AddSystem(new UISystem { ScreenSize = new Vector2(screenWidth, screenHeight) });
        Events = Engine.AddSystem(new EventSystem(UI, Input));
    }

    public Engine Engine { get; }

    public ScriptedInputSource Script { get; }

    public InputSystem Input { get; }

    public UISystem UI { get; }

    public EventSystem Events { get; }

    public Canvas MakeCanvas(string name = "canvas", int sortOrder = 0)
    {
        var canvas = SceneObject.Create<Canvas>(name);
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with point anchors at the parent's top-left and a top-left pivot, so its rect reads like screen coordinates.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var rect = SceneObject.Create<RectTransform>(name, parent.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    public static Image ImageBox(Component parent, string name, float x, float y, float width, float height)
    {
        var rect = Box(parent, name, x, y, width, height);
        return rect.SceneObject.AddComponent<Image>();
    }

    public static Button ButtonBox(Component parent, string name, float x, float y, float width, float height)
    {
        var image = ImageBox(parent, name, x, y, width, height);
        return image.SceneObject.AddComponent<Button>();
    }

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Frame(int count = 1) => Engine.Step(count);

    public void Dispose() => Engine.Dispose();
}
