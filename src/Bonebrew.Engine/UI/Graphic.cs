using Bonebrew.Engine.Rendering;

namespace Bonebrew.Engine.UI;

/// <summary>
/// A drawn element (image or text). <see cref="RaycastTarget"/> graphics are what pointers hit; an
/// invisible one (alpha 0) still catches pointers, which is how full-screen blockers work.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    /// <summary>Tint (or text colour), multiplied by the canvas groups' alpha when drawn. Default white.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A))
            {
                Log.Error($"`{SceneObjectOrNull?.Name}`: {GetType().Name}.`{nameof(Color)}` {value} rejected: it must hold finite numbers.");
                return;
            }

            if (_color != value)
            {
                _color = value;
                OnColorChanged();
                SetDirty();
            }
        }
    }

    /// <summary>Whether pointers hit this graphic. Default true.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                SetDirty();
            }
        }
    }

    /// <summary>Preferred size for layout on an axis (0 width, 1 height); <paramref name="width"/> is the width the element will get.</summary>
    internal virtual float GetPreferredSize(int axis, float width, IFontMetrics metrics) => 0f;

    /// <summary>Brings derived data (a text's layout) up to date for the element's laid-out size.</summary>
    internal virtual void Rebuild(IFontMetrics metrics)
    {
    }

    internal virtual void OnColorChanged()
    {
    }

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.Graphic = this;
        }
        else if (rect.Graphic == this)
        {
            rect.Graphic = null;
        }
    }
}
