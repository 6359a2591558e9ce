namespace Bonebrew.Engine.UI;

/// <summary>
/// Base of the UI components: each lives beside a <see cref="RectTransform"/> (added when missing),
/// announces itself to it while enabled, and marks its canvas for layout when it changes.
/// </summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The rect transform of this object, added on first use when missing.</summary>
    public RectTransform RectTransform => _rect ??= RectTransform.GetOrAdd(SceneObject);

    /// <summary>Asks for a new layout of this element's canvas at the end of the frame.</summary>
    public void SetDirty()
    {
        // Settings made before the component is added have nothing to mark yet.
        if (SceneObjectOrNull != null)
        {
            RectTransform.SetDirty();
        }
    }

    protected internal override void OnEnable()
    {
        Register(RectTransform, true);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        Register(RectTransform, false);
        SetDirty();
    }

    /// <summary>Announces (or withdraws) this component on its rect transform.</summary>
    internal abstract void Register(RectTransform rect, bool enabled);

    /// <summary>Logs and answers true when <paramref name="value"/> is not a finite number.</summary>
    internal bool RejectNaN(float value, string property)
    {
        if (float.IsFinite(value))
        {
            return false;
        }

        Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name}.`{property}` {value} rejected: it must be a finite number.");
        return true;
    }
}
