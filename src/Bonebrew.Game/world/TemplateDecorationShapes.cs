/*
 * Tells whether a decoration template has meshes and colliders, and how much room its meshes take
 * together. `Measure` answers from the dictionary when it can; on a miss it instantiates the
 * template, gathers its parts into two lists, joins the mesh boxes into one box in the root's
 * space and stores that under the key. The lists are fields reused by each measurement, so calls
 * must not overlap.
 */
using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.World;

/// <summary>
/// Measures decoration templates by building each once on the current engine and looking at its
/// meshes and colliders; the built object is destroyed at once and the answer kept.
/// </summary>
public sealed class TemplateDecorationShapes : IDecorationShapes
{
    private readonly TemplateCatalogue _templates;
    private readonly Dictionary<string, DecorationShape> _measured = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<Collider> _colliders = [];

    public TemplateDecorationShapes(TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        _templates = templates;
    }

    public DecorationShape Measure(string templateKey)
    {
        if (_measured.TryGetValue(templateKey, out var known))
        {
            return known;
        }

        var built = _templates.Get(templateKey).Instantiate();
        try
        {
            _meshes.Clear();
            _colliders.Clear();
            built.GetComponentsInChildren(_meshes, includeInactive: true);
            built.GetComponentsInChildren(_colliders, includeInactive: true);
            // Starts inside out, so that the first corner replaces both ends. Without meshes it
            // stays infinite, hence the default bounds below.
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var mesh in _meshes)
            {
                var local = mesh.LocalBounds;
                // Each bit of `corner` picks one axis: 5 (binary 101) gives Max.X, Min.Y, Max.Z.
                // All eight are needed, since under a rotated part any corner may be the
                // outermost.
                for (var corner = 0; corner < 8; corner++)
                {
                    var point = new Vector3(
                        (corner & 1) == 0 ? local.Min.X : local.Max.X,
                        (corner & 2) == 0 ? local.Min.Y : local.Max.Y,
                        (corner & 4) == 0 ? local.Min.Z : local.Max.Z);
                    // Into the decoration's own space, whatever its parts' placement.
                    var inRoot = built.Transform.InverseTransformPoint(mesh.Transform.TransformPoint(point));
                    min = Vector3.Min(min, inRoot);
                    max = Vector3.Max(max, inRoot);
                }
            }

            var shape = new DecorationShape(_meshes.Count > 0, _colliders.Count > 0, _meshes.Count > 0 ? Bounds.FromMinMax(min, max) : default);
            _measured[templateKey] = shape;
            return shape;
        }
        finally
        {
            // Also runs when measuring throws; nothing is stored then, so the next call builds the
            // template again.
            built.DestroyImmediate();
        }
    }
}
