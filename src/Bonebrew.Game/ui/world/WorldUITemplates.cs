/*
 * Builds the world-space interface's templates in code. Register ties each key to a builder, which
 * receives a root object, adds components and children to it, and stores the parts the behaviour
 * drives in that behaviour's fields. WorldText.Spawn and SpawnOverlay look up the two world-text
 * keys and give null when theirs is not registered, so Register has to run before them. Pointers
 * have a second way in: BuildPointer makes its own root and passes it through the same builder as
 * the catalogue.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.World;

/// <summary>The world-space interface's templates: the unit health bar, the world texts, the floating interface text and the edge pointer.</summary>
public static class WorldUITemplates
{
    public const string Pointer = "UI_Pointer";

    /// <summary>Size of an edge pointer, in canvas units.</summary>
    public static readonly Vector2 PointerSize = new(56f, 56f);

    /// <summary>
    /// Shared by the arrow's body and tip, so the two read as one shape.
    /// </summary>
    private static readonly Color s_pointer = new(0.9f, 0.2f, 0.16f, 0.95f);

    public static void Register(TemplateCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Register(UIUnitHealthBar.TemplateKey, UIUnitHealthBar.Build);
        catalogue.Register(WorldText.TemplateKey, root => BuildWorldText(root, withShadow: true));
        catalogue.Register(WorldText.OverlayTemplateKey, root => BuildWorldText(root, withShadow: false));
        catalogue.Register(UIFloatingText.TemplateKey, BuildFloatingText);
        catalogue.Register(Pointer, BuildPointerRoot);
    }

    /// <summary>A world text: a world-space canvas with the text and, behind it, its shadow.</summary>
    public static void BuildWorldText(SceneObject root, bool withShadow)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // At a scale of 0.01 the canvas covers 4 by 0.8 world units. A default size 5 text has
        // font size 50, which fits the height of 80.
        canvas.WorldSize = new Vector2(400f, 80f);
        canvas.WorldScale = 0.01f;
        canvas.SortOrder = withShadow ? 10 : 20;
        var text = root.AddComponent<WorldText>();
        // Without a shadow the field stays null, which WorldText checks before each use. The
        // shadow is created ahead of the text so that, as the earlier sibling, it is drawn behind
        // it.
        if (withShadow)
        {
            var shadow = Label(root, "Shadow");
            shadow.RectTransform.AnchoredPosition = new Vector2(3f, 3f);
            text.shadow = shadow;
        }

        text.textMesh = Label(root, "Text");
    }

    /// <summary>A floating interface text: one label sized to its content.</summary>
    public static void BuildFloatingText(SceneObject root)
    {
        var rect = RectTransform.GetOrAdd(root);
        rect.SizeDelta = new Vector2(600f, 60f);
        var text = root.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.WordWrap = false;
        text.RaycastTarget = false;
        var floating = root.AddComponent<UIFloatingText>();
        floating.text = text;
    }

    /// <summary>Makes an edge pointer under <paramref name="parent"/> without the template catalogue.</summary>
    public static UIPointer BuildPointer(Transform parent)
    {
        var root = new SceneObject("Pointer");
        root.Transform.SetParent(parent, worldPositionStays: false);
        BuildPointerRoot(root);
        // Cannot be null here, since BuildPointerRoot has just added the component.
        return root.GetComponent<UIPointer>()!;
    }

    /// <summary>An edge pointer: an arrow (a disc with a tip on its right, turned towards the target) and the target's icon.</summary>
    public static void BuildPointerRoot(SceneObject root)
    {
        var rect = RectTransform.GetOrAdd(root);
        // Equal anchors make SizeDelta the actual size, 56 by 56, and measure the position from
        // one corner of the parent.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = PointerSize;
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var pointer = root.AddComponent<UIPointer>();
        pointer.canvasGroup = group;

        // Body and tip hang under this child, so turning it towards the target leaves the icon and
        // label upright.
        var arrow = SceneObject.Create<RectTransform>("Arrow", root.Transform).Stretch();
        pointer.arrow = arrow;
        var body = SceneObject.Create<Image>("Body", arrow.Transform);
        body.RectTransform.Stretch();
        body.Color = s_pointer;
        body.RaycastTarget = false;
        var tip = SceneObject.Create<Image>("Tip", arrow.Transform);
        // Anchored to the middle of the right edge with its pivot on its own left edge, the tip
        // sticks out 18 units beyond the body, from 56 to 74.
        tip.RectTransform.AnchorMin = tip.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        tip.RectTransform.Pivot = new Vector2(0f, 0.5f);
        tip.RectTransform.SizeDelta = new Vector2(18f, 22f);
        tip.Color = s_pointer;
        tip.RaycastTarget = false;

        var icon = SceneObject.Create<Image>("Icon", root.Transform);
        icon.RectTransform.Stretch();
        icon.RaycastTarget = false;
        // Starts hidden, so a new pointer shows only the "!" over its arrow.
        icon.Enabled = false;
        pointer.icon = icon;
        var label = SceneObject.Create<Text>("Label", root.Transform);
        label.RectTransform.Stretch();
        label.Value = "!";
        label.FontSize = 34f;
        label.Bold = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }

    /// <summary>
    /// Gives text and shadow the same layout, so the shadow differs only by the offset set
    /// afterwards.
    /// </summary>
    private static Text Label(SceneObject root, string name)
    {
        var text = SceneObject.Create<Text>(name, root.Transform);
        text.RectTransform.Stretch();
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.WordWrap = false;
        text.RaycastTarget = false;
        return text;
    }
}
