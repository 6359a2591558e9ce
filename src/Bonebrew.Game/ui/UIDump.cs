/*
 * Takes a text-friendly snapshot of the interface by walking the transform tree of each enabled
 * canvas. Walk goes depth first, parent before children, and prunes hidden branches; for the rest
 * it asks Describe what the object is and ScreenRect where it lies. Describe also tells Walk
 * whether the object stands for its whole subtree. Nothing is cached or changed, so each call to
 * Collect reflects the state at that moment.
 */
using System.Text;
using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Economy;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.UI.World;

namespace Bonebrew.Game.UI;

/// <summary>
/// What the interface shows right now, element by element, for <c>--ui-dump</c> and tests: every
/// visible element of every enabled canvas with its object's name, its kind (the game's interface
/// component on it, else its engine element type), the text it shows, its rect in screen pixels and
/// the fill of bars and cooldowns. A health bar or world text is one element (its inner images are
/// not listed); a hidden object, a canvas group at alpha 0 and a graphic that is fully transparent
/// are not visible.
/// </summary>
public static class UIDump
{
    /// <summary>One element.</summary>
    public readonly record struct Entry(string Name, string Kind, string? Text, Rect Rect, float? Fill);

    /// <summary>Every visible element of <paramref name="ui"/>'s canvases, canvas by canvas in draw order, each in hierarchy order.</summary>
    public static List<Entry> Collect(UISystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var entries = new List<Entry>();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
            {
                Walk(canvas, canvas.Transform, entries);
            }
        }

        return entries;
    }

    /// <summary><paramref name="rich"/> without its tags ("&lt;size=48&gt;12&lt;/size&gt;&lt;sprite ...&gt;" reads "12").</summary>
    public static string PlainText(string rich)
    {
        ArgumentNullException.ThrowIfNull(rich);
        if (!rich.Contains('<', StringComparison.Ordinal))
        {
            return rich;
        }

        // Drops everything from a '<' up to the next '>'. A '>' outside a tag is kept, and a '<'
        // that is never closed drops the rest: "a<b" reads "a".
        var builder = new StringBuilder(rich.Length);
        var inTag = false;
        foreach (var c in rich)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>' && inTag)
            {
                inTag = false;
            }
            else if (!inTag)
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Adds the node's entry, if it has one, and then its children's, so a parent precedes its
    /// descendants in the list.
    /// </summary>
    private static void Walk(Canvas canvas, Transform node, List<Entry> entries)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        var rect = sceneObject.GetComponent<RectTransform>();
        // Prunes the whole branch, not just this node. The small threshold counts a fade that has
        // all but ended as hidden.
        if (rect != null && rect.GroupAlpha <= 0.001f)
        {
            return;
        }

        // Stays false when there is no RectTransform, as Describe is then not called: such a node
        // gets no entry, but its children are still visited.
        var whole = false;
        if (rect != null && Describe(sceneObject, out var kind, out var text, out var fill, out whole))
        {
            entries.Add(new Entry(sceneObject.Name, kind, text, ScreenRect(canvas, rect), fill));
        }

        // Tested apart from Describe's result: a health bar that is not shown returns false yet
        // sets this, so its inner images are not listed on their own.
        if (whole)
        {
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Walk(canvas, node.GetChild(i), entries);
        }
    }

    /// <summary>
    /// Names the object by the first match, so the order matters: the game's own components come
    /// before the general Graphic test, which would otherwise report an object carrying both as a
    /// plain image or text. The result says whether to list the object; whole says whether to skip
    /// its children, and holds either way.
    /// </summary>
    private static bool Describe(SceneObject sceneObject, out string kind, out string? text, out float? fill, out bool whole)
    {
        text = null;
        fill = null;
        whole = false;
        if (sceneObject.GetComponent<UILevelTimer>() is { } timer)
        {
            kind = nameof(UILevelTimer);
            text = timer.text?.Value;
            return true;
        }

        if (sceneObject.GetComponent<UIStatusBar>() is { } status)
        {
            kind = nameof(UIStatusBar);
            text = status.team == 0 ? "player" : "enemy";
            fill = status.Fill;
            return true;
        }

        if (sceneObject.GetComponent<UISettingsPopup>() is { } settingsPopup)
        {
            kind = nameof(UISettingsPopup);
            text = settingsPopup.CapturingAction >= 0 ? "waiting for a key" : "open";
            return true;
        }

        if (sceneObject.GetComponent<UIProgressMap>() is { } map)
        {
            kind = nameof(UIProgressMap);
            text = map.Describe();
            return true;
        }

        if (sceneObject.GetComponent<UIUnitShopButton>() is { } shopButton)
        {
            kind = nameof(UIUnitShopButton);
            // An active MAX label wins over the price. Without one the price is shown with its
            // tags removed, or null when there is no price label.
            text = shopButton.maxLabel is { ActiveInHierarchy: true } ? "MAX" : shopButton.price?.Value is { } price ? PlainText(price) : null;
            fill = shopButton.cooldownFill?.FillAmount;
            return true;
        }

        if (sceneObject.GetComponent<UIInventory>() is { } inventory)
        {
            kind = nameof(UIInventory);
            text = inventory.GetEntry(LootElement.Type.Gold)?.Value is { } gold ? PlainText(gold) : null;
            return true;
        }

        if (sceneObject.GetComponent<UIOrdersToggle>() is { } toggle)
        {
            kind = nameof(UIOrdersToggle);
            text = toggle.Label;
            return true;
        }

        if (sceneObject.GetComponent<UIUnitHealthBar>() is { } bar)
        {
            kind = nameof(UIUnitHealthBar);
            text = bar.Unit?.Uid;
            fill = bar.Fill;
            whole = true;
            // Decided after whole is set, so a bar that is not shown still keeps its children out
            // of the list.
            return bar.IsShown;
        }

        if (sceneObject.GetComponent<WorldText>() is { } worldText)
        {
            kind = nameof(WorldText);
            text = PlainText(worldText.Value);
            whole = true;
            return true;
        }

        if (sceneObject.GetComponent<UIPointer>() is { } pointer)
        {
            kind = nameof(UIPointer);
            whole = true;
            // A pointer without a target, or faded out, is not listed, and neither is anything
            // beneath it.
            return pointer.Target != null && pointer.Alpha > 0.001f;
        }

        if (sceneObject.GetComponent<UIFloatingText>() is { } floating)
        {
            kind = nameof(UIFloatingText);
            text = floating.text?.Value;
            whole = true;
            return true;
        }

        if (sceneObject.GetComponent<Graphic>() is { } graphic)
        {
            kind = graphic.GetType().Name;
            // Only this graphic is left out; whole is still false, so visible children of a
            // transparent parent are listed.
            if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0.001f)
            {
                return false;
            }

            if (graphic is Bonebrew.Engine.UI.Text label)
            {
                text = PlainText(label.Value);
                // A label that is empty, or holds nothing but tags, is not listed.
                return text.Length > 0;
            }

            if (graphic is Image { Type: ImageType.Filled } image)
            {
                fill = image.FillAmount;
            }

            // A button or other selectable on the same object gives its type name in place of the
            // graphic's; the fill read above is kept.
            if (sceneObject.GetComponent<Selectable>() is { } selectable)
            {
                kind = selectable.GetType().Name;
            }

            return true;
        }

        kind = string.Empty;
        return false;
    }

    /// <summary>
    /// Converts the element's canvas rect to screen pixels, by scale alone for a screen canvas and
    /// through the camera for a world-space one.
    /// </summary>
    private static Rect ScreenRect(Canvas canvas, RectTransform rect)
    {
        var r = rect.Rect;
        if (canvas.RenderMode != CanvasRenderMode.WorldSpace)
        {
            var s = canvas.ScaleFactor;
            // At a scale factor of 1.5, a rect at (100, 50) of size 200 by 40 becomes (150, 75)
            // and 300 by 60.
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }

        var camera = canvas.WorldCamera ?? Camera.Main;
        // With no camera to project through, the element is still listed, with an all-zero rect.
        if (camera == null)
        {
            return default;
        }

        // Start at the infinities so that the first corner replaces both. All four corners are
        // projected because a turned canvas or perspective can skew the rect; the result is the
        // upright box that encloses them.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        Span<Vector2> corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];
        foreach (var corner in corners)
        {
            var screen = camera.WorldToScreenPoint(canvas.CanvasToWorld(corner));
            var point = new Vector2(screen.X, screen.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
