using System.Numerics;
using Bonebrew.Engine.Input;

namespace Bonebrew.Engine.UI;

/// <summary>
/// Turns fingers into pointer events for the UI. Each event goes to the top-most raycast target
/// under the finger (see <see cref="UISystem.Raycast"/>) and bubbles up to the first object with a
/// handler of that kind; every handler component on that object is called. A target under a
/// canvas group that is not interactable still blocks what lies below it but gets nothing. A click
/// is a release over the same click handler that took the press; the pointer leaves when the
/// finger lifts. It answers the input system's "started over the interface".
/// </summary>
public sealed class EventSystem : EngineSystem, IPointerOverQuery
{
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, e) => h.OnDrag(e);

    private readonly UISystem _ui;
    private readonly InputSystem _input;
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly Action<Touch> _onDown;
    private readonly Action<Touch> _onUpdate;
    private readonly Action<Touch> _onUp;

    public EventSystem(UISystem ui, InputSystem input)
    {
        _ui = ui ?? throw new ArgumentNullException(nameof(ui));
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _onDown = OnFingerDown;
        _onUpdate = OnFingerUpdate;
        _onUp = OnFingerUp;
        input.FingerDown += _onDown;
        input.FingerUpdate += _onUpdate;
        input.FingerUp += _onUp;
        input.PointerOverQuery = this;
    }

    /// <summary>True when <paramref name="screenPoint"/> is over a raycast target of a canvas (interactable or not).</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        _ui.LayoutNow();
        return _ui.Raycast(screenPoint, out _);
    }

    /// <summary>The event state of a finger that is down, or null.</summary>
    public PointerEventData? GetPointer(int fingerId) => _pointers.GetValueOrDefault(fingerId);

    public override void Shutdown()
    {
        _input.FingerDown -= _onDown;
        _input.FingerUpdate -= _onUpdate;
        _input.FingerUp -= _onUp;
        if (_input.PointerOverQuery == this)
        {
            _input.PointerOverQuery = null;
        }
    }

    private void OnFingerDown(Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var data))
        {
            data = new PointerEventData();
            _pointers[touch.FingerId] = data;
        }

        data.Reset(touch.FingerId);
        data.Position = touch.Position;
        data.PressPosition = touch.Position;
        var hit = HitObject(touch.Position);
        UpdateHover(data, hit);
        var press = Execute(hit, data, s_down) ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = press;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
    }

    private void OnFingerUpdate(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began || !_pointers.TryGetValue(touch.FingerId, out var data))
        {
            return;
        }

        data.Delta = touch.Delta;
        data.Position = touch.Position;
        if (touch.Delta == Vector2.Zero)
        {
            return;
        }

        UpdateHover(data, HitObject(touch.Position));
        if (data.PointerDrag != null)
        {
            data.Dragging = true;
            Invoke(data.PointerDrag, data, s_drag);
        }
    }

    private void OnFingerUp(Touch touch)
    {
        if (!_pointers.TryGetValue(touch.FingerId, out var data))
        {
            return;
        }

        data.Position = touch.Position;
        data.Delta = touch.Delta;
        var hit = HitObject(touch.Position);
        var press = data.PointerPress;
        if (press != null)
        {
            Invoke(press, data, s_up);
            if (press == FindHandler<IPointerClickHandler>(hit))
            {
                Invoke(press, data, s_click);
            }
        }

        UpdateHover(data, null);
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>The object of the top-most hit graphic when it may receive events; null otherwise.</summary>
    private SceneObject? HitObject(Vector2 screenPoint)
    {
        _ui.LayoutNow();
        if (!_ui.Raycast(screenPoint, out var hit) || !hit.Interactable)
        {
            return null;
        }

        return hit.Graphic.SceneObjectOrNull;
    }

    /// <summary>Sends exits up the old chain and enters up the new one, stopping at their common ancestor.</summary>
    private static void UpdateHover(PointerEventData data, SceneObject? now)
    {
        var before = data.PointerEnter;
        if (before == now)
        {
            return;
        }

        var common = CommonAncestor(before, now);
        for (var t = before?.Transform; t != null && t != common; t = t.Parent)
        {
            InvokeAll(t.SceneObject, data, s_exit);
        }

        data.PointerEnter = now;
        for (var t = now?.Transform; t != null && t != common; t = t.Parent)
        {
            InvokeAll(t.SceneObject, data, s_enter);
        }
    }

    private static Transform? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Calls the handlers on the first object up from <paramref name="start"/> that has any; returns that object.</summary>
    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null)
        {
            InvokeAll(target, data, call);
        }

        return target;
    }

    private static void Invoke<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (!target.IsDestroyed)
        {
            InvokeAll(target, data, call);
        }
    }

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static void InvokeAll<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception($"EventSystem: `{components[i].GetType().Name}` on `{obj.Name}` failed to handle a pointer event: ", e);
                }
            }
        }
    }
}
