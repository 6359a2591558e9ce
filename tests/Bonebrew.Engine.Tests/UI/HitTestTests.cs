/*
 * Checks which UI element a screen point or a scripted pointer reaches. The rig holds the canvases
 * and the event system: a test builds boxes, runs a frame so that layout and order are up to date,
 * and then asks Raycast through HitName. The interaction tests queue taps or drags on the rig's
 * script and then run enough frames to play them, collecting events in a list whose order is part
 * of the check. Positions have y pointing down from the top left corner.
 */
using System.Numerics;
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void LaterSiblingsAreHitFirst()
    {
        var canvas = _rig.MakeCanvas();
        var back = UIRig.ImageBox(canvas, "back", 0f, 0f, 200f, 200f);
        var front = UIRig.ImageBox(canvas, "front", 50f, 50f, 100f, 100f);
        _rig.Frame();

        Assert.Equal("front", HitName(new Vector2(60f, 60f)));
        Assert.Equal("back", HitName(new Vector2(10f, 10f)));
        Assert.Null(HitName(new Vector2(300f, 300f)));

        // Sibling order decides who is on top, so moving the front box to the first place puts it
        // beneath the back box, which then takes the same point.
        front.Transform.SetAsFirstSibling();
        _rig.Frame();
        Assert.Equal("back", HitName(new Vector2(60f, 60f)));
        // Edges are half open: a box from 0 to 200 contains 199 but not 200, so touching
        // neighbours never share a point.
        Assert.True(_rig.Events.IsPointerOverUI(new Vector2(199f, 199f)), "(199, 199) lies on the back image");
        Assert.False(_rig.Events.IsPointerOverUI(new Vector2(200f, 200f)), "(200, 200) is just past the back image");
        _ = back;
    }

    [Fact]
    public void HitsUseScreenPixelsOnAScaledCanvas()
    {
        _rig.UI.ScreenSize = new Vector2(2560f, 1440f);
        var canvas = _rig.MakeCanvas();
        UIRig.ImageBox(canvas, "box", 100f, 100f, 50f, 50f);
        _rig.Frame();
        // The box spans 100 to 150 in canvas units. At a scale of 2 that is 200 to 300 screen
        // pixels, so 250 hits, while 120, inside the unscaled numbers, misses.
        Assert.Equal("box", HitName(new Vector2(250f, 250f)));
        Assert.Null(HitName(new Vector2(120f, 120f)));
    }

    [Fact]
    public void GroupsThatLetPointersThroughAndNonTargetsAreSkipped()
    {
        var canvas = _rig.MakeCanvas();
        UIRig.ImageBox(canvas, "under", 0f, 0f, 100f, 100f);
        var glass = UIRig.ImageBox(canvas, "glass", 0f, 0f, 100f, 100f);
        // Skips only this graphic, whereas the group below also takes the child of its object out
        // of the hit test.
        glass.RaycastTarget = false;
        var ghost = UIRig.ImageBox(canvas, "ghost", 0f, 0f, 100f, 100f);
        var group = ghost.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        UIRig.ImageBox(ghost, "ghost child", 0f, 0f, 100f, 100f);
        _rig.Frame();
        Assert.Equal("under", HitName(new Vector2(50f, 50f)));

        // With the group blocking again, the child wins over its parent because children lie on
        // top.
        group.BlocksRaycasts = true;
        _rig.Frame();
        Assert.Equal("ghost child", HitName(new Vector2(50f, 50f)));
    }

    [Fact]
    public void HigherSortOrderCanvasesAreHitFirst()
    {
        // The canvas with the higher order is made first, so creation order alone would give the
        // wrong answer. The list runs the other way from hit testing, from lowest to highest.
        var top = _rig.MakeCanvas("top", sortOrder: 5);
        var bottom = _rig.MakeCanvas("bottom", sortOrder: 0);
        UIRig.ImageBox(top, "on top", 0f, 0f, 50f, 50f);
        UIRig.ImageBox(bottom, "below", 0f, 0f, 100f, 100f);
        _rig.Frame();
        Assert.Equal("on top", HitName(new Vector2(10f, 10f)));
        Assert.Equal("below", HitName(new Vector2(70f, 70f)));
        Assert.Equal([bottom, top], _rig.UI.Canvases);
    }

    [Fact]
    public void ClickGoesToTheTopButtonOnly()
    {
        var canvas = _rig.MakeCanvas();
        var under = UIRig.ButtonBox(canvas, "under", 0f, 0f, 200f, 200f);
        var over = UIRig.ButtonBox(canvas, "over", 50f, 50f, 100f, 100f);
        var label = SceneObject.Create<Text>("label", over.Transform);
        label.Value = "OK";
        // Stretched over the whole button, so a press on the button meets the label first.
        label.RectTransform.Stretch();
        var clicks = new List<string>();
        under.Click += () => clicks.Add("under");
        over.Click += () => clicks.Add("over");

        // The press lands on the label, a child of the button: the click bubbles up to the button.
        _rig.Script.Tap(1, new Vector2(100f, 100f)).Tap(5, new Vector2(10f, 10f));
        _rig.Frame(8);
        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void NonInteractableControlsBlockButGetNothing()
    {
        var canvas = _rig.MakeCanvas();
        var under = UIRig.ButtonBox(canvas, "under", 0f, 0f, 200f, 200f);
        var locked = UIRig.ButtonBox(canvas, "locked", 0f, 0f, 100f, 100f);
        var grouped = UIRig.ButtonBox(canvas, "grouped", 100f, 0f, 100f, 100f);
        locked.Interactable = false;
        grouped.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var events = new List<string>();
        foreach (var b in new[] { under, locked, grouped })
        {
            // A local inside the loop gives each handler its own name to capture.
            var name = b.SceneObject.Name;
            b.Click += () => events.Add(name + ".click");
            b.PointerDown += _ => events.Add(name + ".down");
        }

        // The taps land on the locked button, on the grouped one, and on the part of the lower
        // button that nothing covers. The first two must not fall through, so the lower button
        // reports a single down and click.
        _rig.Script.Tap(1, new Vector2(50f, 50f)).Tap(4, new Vector2(150f, 50f)).Tap(7, new Vector2(50f, 150f));
        _rig.Frame(10);
        Assert.Equal(["under.down", "under.click"], events);
    }

    [Fact]
    public void ClickNeedsTheReleaseOverTheButtonThatTookThePress()
    {
        var canvas = _rig.MakeCanvas();
        var a = UIRig.ButtonBox(canvas, "a", 0f, 0f, 100f, 100f);
        var b = UIRig.ButtonBox(canvas, "b", 200f, 0f, 100f, 100f);
        var events = new List<string>();
        foreach (var button in new[] { a, b })
        {
            var name = button.SceneObject.Name;
            button.Click += () => events.Add(name + ".click");
            button.PointerDown += _ => events.Add(name + ".down");
            button.PointerUp += _ => events.Add(name + ".up");
            button.PointerEnter += _ => events.Add(name + ".enter");
            button.PointerExit += _ => events.Add(name + ".exit");
        }

        // Press on a, slide onto b, release there: a gets its up but no one clicks.
        _rig.Script.Drag(1, 4, new Vector2(50f, 50f), new Vector2(250f, 50f));
        _rig.Frame(7);
        // The press stays with a, so a gets the up even though the pointer is over b, and b sees
        // only enter and exit.
        Assert.Equal(["a.enter", "a.down", "a.exit", "b.enter", "a.up", "b.exit"], events);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        var canvas = _rig.MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var first = UIRig.ImageBox(canvas, "first", 0f, 0f, 50f, 50f).SceneObject.AddComponent<Toggle>();
        var second = UIRig.ImageBox(canvas, "second", 100f, 0f, 50f, 50f).SceneObject.AddComponent<Toggle>();
        first.Group = group;
        second.Group = group;
        // Turned on before the handlers are attached, so this change is not in the list.
        first.IsOn = true;
        var changes = new List<string>();
        first.ValueChanged += v => changes.Add("first " + v);
        second.ValueChanged += v => changes.Add("second " + v);

        // The first tap turns the second toggle on, and the group turns the other off before the
        // new one reports. The second tap would leave none on, so it changes nothing.
        _rig.Script.Tap(1, new Vector2(120f, 20f)).Tap(4, new Vector2(120f, 20f));
        _rig.Frame(7);
        Assert.Same(second, group.ActiveToggle);
        Assert.Equal(["first False", "second True"], changes);
    }

    /// <summary>
    /// Gives the name of the topmost graphic at the point, or null when the ray hits nothing.
    /// </summary>
    private string? HitName(Vector2 screenPoint) =>
        _rig.UI.Raycast(screenPoint, out var hit) ? hit.Graphic.SceneObject.Name : null;
}
