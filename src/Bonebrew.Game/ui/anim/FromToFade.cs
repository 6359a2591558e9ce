/*
 * Drives one alpha from the clock in FromToTimer. Awake looks up the single component that
 * rendererType names, Start installs the easing, and the timer then passes eased progress to
 * SendUpdate, which turns it into an alpha and writes it to that component. CompleteStep flips the
 * direction between yoyo loops.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;

namespace Bonebrew.Game.UI.Anim;

/// <summary>Fades a sprite, a mesh's material, an image or a canvas group between two alphas; without its target it removes itself.</summary>
public sealed class FromToFade : FromToTimer
{
    public enum RendererType
    {
        SpriteRenderer = 0,
        MeshRenderer = 1,
        Image = 2,
        CanvasGroup = 3,
    }

    public RendererType rendererType = RendererType.CanvasGroup;

    /// <summary>
    /// With a curve, from, to and ease are ignored: the curve's value is the alpha itself.
    /// </summary>
    public bool useCurve;

    public EasingFunction.Ease ease = EasingFunction.Ease.Linear;

    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public float from;

    public float to = 1f;

    /// <summary>
    /// Null means this object. Read only in Awake, like rendererType, so later changes have no
    /// effect.
    /// </summary>
    public SceneObject? targetObject;

    public FromToLoopType loopType = FromToLoopType.Yoyo;

    /// <summary>
    /// Awake looks up at most one of these four; SendUpdate writes to the one that is set.
    /// </summary>
    private SpriteRenderer? _sprite;
    private MeshRenderer? _mesh;
    private Image? _image;
    private CanvasGroup? _group;

    /// <summary>The alpha at progress <paramref name="t"/>.</summary>
    public float Evaluate(float t) => useCurve ? curve.Evaluate(t) : from + ((to - from) * Math.Clamp(t, 0f, 1f));

    public override void SendUpdate(float time)
    {
        var alpha = Evaluate(time);
        if (_sprite != null)
        {
            _sprite.Color = _sprite.Color with { A = alpha };
        }
        else if (_mesh != null)
        {
            // The mesh gets its own material copy, so a fade never changes a shared one.
            var material = _mesh.SharedMaterial ?? new Material(Material.Default, SceneObject.Name + " fade");
            // Reached with no material on the mesh; later updates find the one assigned here and
            // reuse it.
            if (_mesh.SharedMaterial == null)
            {
                _mesh.SharedMaterial = material;
            }

            material.Color = material.Color with { A = alpha };
        }
        else if (_image != null)
        {
            _image.Color = _image.Color with { A = alpha };
        }
        else if (_group != null)
        {
            _group.Alpha = alpha;
        }
    }

    public override void CompleteStep()
    {
        base.CompleteStep();
        // Flip only after the base call, which records the direction just played for FinalT. With
        // one loop from 0 to 1, the last frame then shows 1, although reverse is already true.
        if (loopType == FromToLoopType.Yoyo)
        {
            reverse = !reverse;
        }
    }

    protected override void Awake()
    {
        // Records the initial reverse, which Restart goes back to after yoyo flips.
        base.Awake();
        var owner = targetObject ?? SceneObject;
        switch (rendererType)
        {
            case RendererType.SpriteRenderer:
                _sprite = owner.GetComponent<SpriteRenderer>();
                break;
            case RendererType.MeshRenderer:
                if (owner.GetComponent<MeshRenderer>() is { } mesh)
                {
                    _mesh = mesh;
                    if (mesh.SharedMaterial != null)
                    {
                        // Copied before any alpha is written, so other users of the material keep
                        // theirs.
                        mesh.SharedMaterial = new Material(mesh.SharedMaterial);
                    }
                }

                break;
            case RendererType.Image:
                _image = owner.GetComponent<Image>();
                break;
            default:
                _group = owner.GetComponent<CanvasGroup>();
                break;
        }

        if (_sprite == null && _mesh == null && _image == null && _group == null)
        {
            Log.Warning($"`{SceneObject.Name}`: {nameof(FromToFade)} found no {rendererType} to fade and removed itself.");
            Destroy();
        }
    }

    /// <summary>
    /// A curve gets linear progress, or it would be eased twice.
    /// </summary>
    protected override void Start() => easing = EasingFunction.GetEasingFunction(useCurve ? EasingFunction.Ease.Linear : ease);

    /// <summary>
    /// FastForward hands this to SendUpdate without easing: without a curve, 1 shows to and 0 shows
    /// from.
    /// </summary>
    protected override float EndT() => loopType == FromToLoopType.Restart ? 1f : 0f;
}
