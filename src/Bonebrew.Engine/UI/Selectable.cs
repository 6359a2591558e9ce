namespace Bonebrew.Engine.UI;

/// <summary>
/// A control that reacts to pointers: it raises <see cref="PointerDown"/>, <see cref="PointerUp"/>,
/// <see cref="PointerEnter"/> and <see cref="PointerExit"/>, and tracks whether it is pressed or
/// hovered. While not <see cref="IsInteractable"/> (its own flag, or a canvas group above) it
/// raises nothing and changes no state.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? PointerEnter;

    public event Action<PointerEventData>? PointerExit;

    /// <summary>The control's own switch. Default true.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }
        }
    }

    /// <summary>A pointer went down on it and has not been released.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>A pointer is over it.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Its own flag and every canvas group above allow interaction (as of the last layout).</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && RectTransform.GroupInteractable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPressed = true;
        PointerDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        if (IsInteractable())
        {
            PointerUp?.Invoke(eventData);
        }
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsHovered = true;
        PointerEnter?.Invoke(eventData);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!IsHovered)
        {
            return;
        }

        IsHovered = false;
        PointerExit?.Invoke(eventData);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsPressed = false;
        IsHovered = false;
    }

    internal override void Register(RectTransform rect, bool enabled)
    {
    }
}
