namespace Bonebrew.Engine.UI;

/// <summary>
/// Sizes its element to its content (its text, its sprite, or its layout group's children) on the
/// chosen axes, around the pivot. An element placed by its parent's layout group is sized by the
/// group instead.
/// </summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            SetDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            _vertical = value;
            SetDirty();
        }
    }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontal : _vertical;

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.Fitter = this;
        }
        else if (rect.Fitter == this)
        {
            rect.Fitter = null;
        }
    }
}
