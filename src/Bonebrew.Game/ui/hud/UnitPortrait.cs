using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.UI.Hud;

/// <summary>
/// A shop card's picture of a unit kind: the unit's own body, built once from its visual template in
/// its team colours, seen from the front and a little to the side, each part laid flat as a turned
/// box of its colour, far parts first, fitted into the holder. The body is thrown away at once; the
/// picture is plain interface images, so it scales, fades and dumps like the rest of the card.
/// </summary>
public static class UnitPortrait
{
    private const float Yaw = 28f;
    private const float Pitch = 8f;
    private const float Margin = 0.08f;

    private static readonly Matrix4x4 s_view =
        Matrix4x4.CreateRotationY(Yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(Pitch * MathF.PI / 180f);

    private readonly record struct Part(Vector2 Centre, Vector2 Axis, float Width, float Depth, Color Color);

    /// <summary>
    /// Fills <paramref name="holder"/> with the picture of <paramref name="unitId"/>; false, leaving it
    /// empty, when the kind has no visual template or no visible part.
    /// </summary>
    public static bool Build(RectTransform holder, string unitId)
    {
        ArgumentNullException.ThrowIfNull(holder);
        Clear(holder);
        var engine = Bonebrew.Engine.Engine.Current;
        var key = UnitVisualKeys.TryGet(unitId, out var entry) ? entry.Key : null;
        if (engine == null || key == null || !engine.Templates.Contains(key))
        {
            return false;
        }

        var body = engine.Templates.Instantiate(key);
        List<Part> parts;
        try
        {
            parts = Collect(body);
        }
        finally
        {
            body.SetActive(false);
            body.Destroy();
        }

        if (parts.Count == 0)
        {
            return false;
        }

        Lay(holder, parts);
        return true;
    }

    private static void Clear(RectTransform holder)
    {
        for (var i = holder.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.Transform.GetChild(i).SceneObject;
            if (child.Name.StartsWith("Part", StringComparison.Ordinal))
            {
                child.SetActive(false);
                child.Destroy();
            }
        }
    }

    private static List<Part> Collect(SceneObject body)
    {
        var parts = new List<Part>();
        var toBody = body.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(toBody, out var fromWorld);
        var renderers = new List<MeshRenderer>();
        body.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.Color.A <= 0.05f)
            {
                continue;
            }

            var bounds = renderer.LocalBounds;
            var toView = renderer.Transform.LocalToWorldMatrix * fromWorld * s_view;
            var centre = Vector3.Transform(bounds.Center, toView);
            var e = bounds.Extents;
            Span<Vector2> axes =
            [
                Project(Vector3.TransformNormal(new Vector3(e.X, 0, 0), toView)),
                Project(Vector3.TransformNormal(new Vector3(0, e.Y, 0), toView)),
                Project(Vector3.TransformNormal(new Vector3(0, 0, e.Z), toView)),
            ];
            var longest = 0;
            for (var i = 1; i < 3; i++)
            {
                if (axes[i].LengthSquared() > axes[longest].LengthSquared())
                {
                    longest = i;
                }
            }

            var axis = axes[longest];
            if (axis.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var normal = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
            var width = 0f;
            for (var i = 0; i < 3; i++)
            {
                if (i != longest)
                {
                    width += MathF.Abs(Vector2.Dot(axes[i], normal));
                }
            }

            parts.Add(new Part(new Vector2(centre.X, centre.Y), axis, MathF.Max(width, 0.02f), centre.Z, renderer.Color with { A = 1f }));
        }

        // Far parts first, so the near ones cover them (the viewer looks along +z).
        parts.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        return parts;
    }

    private static Vector2 Project(Vector3 v) => new(v.X, v.Y);

    private static void Lay(RectTransform holder, List<Part> parts)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var part in parts)
        {
            var half = new Vector2(MathF.Abs(part.Axis.X), MathF.Abs(part.Axis.Y)) + new Vector2(part.Width * 0.5f);
            min = Vector2.Min(min, part.Centre - half);
            max = Vector2.Max(max, part.Centre + half);
        }

        var size = holder.SizeDelta;
        var extent = Vector2.Max(max - min, new Vector2(1e-3f));
        var scale = MathF.Min(size.X / extent.X, size.Y / extent.Y) * (1f - (2f * Margin));
        var middle = (min + max) * 0.5f;
        var index = 0;
        foreach (var part in parts)
        {
            var image = SceneObject.Create<Image>("Part" + index++, holder.Transform);
            image.Color = part.Color;
            image.RaycastTarget = false;
            var rect = image.RectTransform;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // The view's y grows upwards, the canvas's downwards.
            var offset = (part.Centre - middle) * scale;
            rect.AnchoredPosition = new Vector2(offset.X, -offset.Y);
            rect.SizeDelta = new Vector2(part.Axis.Length() * 2f * scale, part.Width * scale);
            rect.Rotation = -MathF.Atan2(part.Axis.Y, part.Axis.X) * 180f / MathF.PI;
        }
    }
}
