namespace Bonebrew.Engine.UI;

/// <summary>
/// Settings for a whole subtree: <see cref="Alpha"/> multiplies down the tree, a group that is not
/// <see cref="Interactable"/> makes every control below ignore pointers (they still block what lies
/// under them), and one that does not <see cref="BlocksRaycasts"/> lets pointers pass through its
/// subtree. <see cref="IgnoreParentGroups"/> starts afresh from this group.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity 0..1 applied to the subtree. Default 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (!(value >= 0) || !(value <= 1))
            {
                if (RejectNaN(value, nameof(Alpha)))
                {
                    return;
                }

                value = Math.Clamp(value, 0f, 1f);
            }

            if (_alpha != value)
            {
                _alpha = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether controls below take pointer input. Default true.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                SetDirty();
            }
        }
    }

    /// <summary>Whether the subtree can be hit by pointers at all. Default true.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                SetDirty();
            }
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            SetDirty();
        }
    }

    internal override void Register(RectTransform rect, bool enabled)
    {
        if (enabled)
        {
            rect.Group = this;
        }
        else if (rect.Group == this)
        {
            rect.Group = null;
        }
    }
}
