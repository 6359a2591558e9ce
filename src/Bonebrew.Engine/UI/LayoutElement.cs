namespace Bonebrew.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group or size fitter reads for this element, in canvas units. A
/// negative value (the default) leaves the element's own size. Flexible sizes are shares of the
/// room left over after preferred sizes. <see cref="IgnoreLayout"/> takes the element out of its
/// parent's group; it is then placed by its anchors.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    private bool _ignoreLayout;

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value, nameof(MinWidth)); }

    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value, nameof(MinHeight)); }

    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value, nameof(PreferredWidth)); }

    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value, nameof(PreferredHeight)); }

    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value, nameof(FlexibleWidth)); }

    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value, nameof(FlexibleHeight)); }

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            _ignoreLayout = value;
            SetDirty();
        }
    }

    internal float Min(int axis) => axis == 0 ? _minWidth : _minHeight;

    internal float Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;

    internal float Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.LayoutElement = this;
        }
        else if (rect.LayoutElement == this)
        {
            rect.LayoutElement = null;
        }
    }

    private void Set(ref float field, float value, string property)
    {
        if (RejectNaN(value, property))
        {
            return;
        }

        field = value;
        SetDirty();
    }
}
