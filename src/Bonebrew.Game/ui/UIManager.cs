using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.UI;

/// <summary>
/// Runs the screen-space interface, on the canvas object of the main scene. Exactly one panel is
/// active; when it hides itself the first panel of <see cref="panels"/> (the default panel) comes
/// back. Popups are queued and shown one at a time unless a request asks to go on top. The game's
/// time scale is 0 while anything that paused it is open: pausers are counted, so the game resumes
/// only when the last of them is gone.
/// </summary>
public partial class UIManager : Component
{
    /// <summary>Length of the fade of <see cref="ToggleUI"/>, in seconds.</summary>
    public const float ToggleDuration = 0.2f;

    private readonly List<PopupSettings> _popupQueue = [];
    private readonly List<PopupSettings> _activePopups = [];

    // PERF: pausers and mufflers are a handful at most; a list scan beats a set and allocates nothing.
    private readonly List<object> _pausers = [];
    private readonly List<object> _mufflers = [];
    private UIPanel? _activePanel;
    private Canvas? _canvas;
    private CanvasGroup? _canvasGroup;
    private CoreSceneManager? _sceneCore;
    private LevelState? _state;

    /// <summary>Every popup of the canvas (scene data).</summary>
    public readonly List<UIPopup> popups = [];

    /// <summary>Every panel of the canvas; the first is the default panel (scene data).</summary>
    public readonly List<UIPanel> panels = [];

    /// <summary>Holds the panels; its bottom padding makes room for a banner ad.</summary>
    public VerticalLayoutGroup? panelHolder;

    /// <summary>The camera manager's side of the interface, handed in when the main scene is built; none when not set.</summary>
    public IUICameraControl? cameraControl;

    /// <summary>The sound manager's side of the interface, handed in when the main scene is built; silent when not set.</summary>
    public IUIAudio? audio;

    /// <summary>Where the current remote values are read from: the level's tuning, read fresh each time, unless set.</summary>
    public Func<RemoteGameConfig>? remoteConfig;

    /// <summary>The scene core whose clock pauses and resumes; handed in when the main scene is built, else the registered one.</summary>
    public CoreSceneManager? sceneCore;

    /// <summary>The level this interface shows; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>The panel showing, or null.</summary>
    public UIPanel? ActivePanel => _activePanel;

    /// <summary>Popups waiting to be shown, front first.</summary>
    public IReadOnlyList<PopupSettings> PopupQueue => _popupQueue;

    /// <summary>Popups showing, oldest first.</summary>
    public IReadOnlyList<PopupSettings> ActivePopups => _activePopups;

    /// <summary>True while something that paused the game is open.</summary>
    public bool IsPaused => _pausers.Count > 0;

    /// <summary>How many open screens (or other callers) hold the game paused.</summary>
    public int PauserCount => _pausers.Count;

    /// <summary>True while an open screen muffles the game's sounds.</summary>
    public bool IsMuffled => _mufflers.Count > 0;

    public T? GetPanel<T>()
        where T : UIPanel
    {
        foreach (var panel in panels)
        {
            if (panel is T found)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetPopup<T>()
        where T : UIPopup
    {
        foreach (var popup in popups)
        {
            if (popup is T found)
            {
                return found;
            }
        }

        return null;
    }

    public Canvas? GetCanvas() => _canvas;

    /// <summary>Shows the panel of kind T; null, with nothing changed, when it already is the active panel (or the canvas has none).</summary>
    public T? ShowPanel<T>(bool animate)
        where T : UIPanel
    {
        var panel = GetPanel<T>();
        if (panel == null)
        {
            Log.Error($"`{SceneObject.Name}`: UIManager.`{nameof(ShowPanel)}`: no panel of kind `{typeof(T).Name}` in `{nameof(panels)}`; add its template to the canvas.");
            return null;
        }

        return ShowPanel(panel, animate) as T;
    }

    /// <summary>Shows <paramref name="panel"/>; null when it already is the active panel.</summary>
    public UIPanel? ShowPanel(UIPanel panel, bool animate)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (_activePanel == panel)
        {
            return null;
        }

        // The new panel is active first, so the old one's hidden report does not restore the default panel.
        var previous = _activePanel;
        _activePanel = panel;
        previous?.Hide(false);
        panel.Init(this);
        panel.Show(animate);
        return panel;
    }

    /// <summary>Brings back the default panel when no panel is active.</summary>
    public void RestorePanel()
    {
        if (_activePanel != null || panels.Count == 0)
        {
            return;
        }

        ShowPanel(panels[0], true);
    }

    public void OnPanelHidden(UIPanel panel)
    {
        if (panel == _activePanel)
        {
            _activePanel = null;
        }

        RestorePanel();
    }

    /// <summary>Asks for the popup of kind T. A popup already queued or showing only takes the new flags (unless <paramref name="hideOthers"/>).</summary>
    public T? ShowPopup<T>(bool animate = true, bool prepend = false, bool onTop = false, bool hideOthers = false, bool pauseTime = false)
        where T : UIPopup
    {
        var popup = GetPopup<T>();
        if (popup == null)
        {
            Log.Error($"`{SceneObject.Name}`: UIManager.`{nameof(ShowPopup)}`: no popup of kind `{typeof(T).Name}` in `{nameof(popups)}`; add its template to the canvas.");
            return null;
        }

        ShowPopup(popup, animate, prepend, onTop, hideOthers, pauseTime);
        return popup;
    }

    /// <summary>Asks for <paramref name="popup"/>; see <see cref="ShowPopup{T}"/>.</summary>
    public void ShowPopup(UIPopup popup, bool animate = true, bool prepend = false, bool onTop = false, bool hideOthers = false, bool pauseTime = false)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var settings = GetUpdatedSettings(animate, prepend, onTop, hideOthers, pauseTime, popup);
        SetupForQueue(settings);
        OnPopupQueueChanged();
    }

    /// <summary>Empties the queue and hides every showing popup at once, newest first.</summary>
    public void HideAllPopups()
    {
        _popupQueue.Clear();
        while (_activePopups.Count > 0)
        {
            var settings = _activePopups[^1];
            settings.popupObj.Hide(false);
            if (_activePopups.Count > 0 && _activePopups[^1] == settings)
            {
                // A popup whose hide did not report back still leaves, so the loop ends and its pause is released.
                Drop(settings, _activePopups.Count - 1);
            }
        }
    }

    public void OnPopupHidden(UIPopup popup)
    {
        var index = IndexOf(_activePopups, popup);
        if (index < 0)
        {
            return;
        }

        Drop(_activePopups[index], index);
        OnPopupQueueChanged();
    }

    public bool AnyActivePopup() => _activePopups.Count > 0;

    /// <summary>Whether an interstitial ad may appear now: the default panel is showing, or a panel that allows it.</summary>
    public bool IsAdSaveUI()
    {
        if (panels.Count > 0 && panels[0].IsActiveAndEnabled)
        {
            return true;
        }

        return _activePanel is { IsActiveAndEnabled: true, AllowsInterstitial: true };
    }

    /// <summary>Makes the whole interface interactive or not; with <paramref name="animated"/> it fades in or out over 0.2 s (InOutSine).</summary>
    public void ToggleUI(bool value, bool animated)
    {
        var group = GetRootGroup();
        group.Interactable = value;
        Tweens.Kill(group);
        var alpha = value ? 1f : 0f;
        if (animated)
        {
            Tweens.To(group, UIAccess.GetAlpha, UIAccess.SetAlpha, alpha, ToggleDuration).From(1f - alpha).SetEase(Ease.InOutSine).SetUpdate(true);
        }
        else
        {
            group.Alpha = alpha;
        }
    }

    /// <summary>Holds the game paused on behalf of <paramref name="pauser"/> (a second call by the same pauser changes nothing).</summary>
    public void PauseGame(object pauser)
    {
        ArgumentNullException.ThrowIfNull(pauser);
        if (_pausers.Contains(pauser))
        {
            return;
        }

        _pausers.Add(pauser);
        if (_pausers.Count == 1)
        {
            SetTimeScale(0f);
        }
    }

    /// <summary>Lets go of the pause held by <paramref name="pauser"/>; the game resumes when no pauser is left.</summary>
    public void ResumeGame(object pauser)
    {
        ArgumentNullException.ThrowIfNull(pauser);
        if (_pausers.Remove(pauser) && _pausers.Count == 0)
        {
            SetTimeScale(1f);
        }
    }

    /// <summary>Muffles the game's sounds while any owner wants it.</summary>
    public void SetMuffle(object owner, bool muffled)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var had = _mufflers.Count > 0;
        if (muffled)
        {
            if (!_mufflers.Contains(owner))
            {
                _mufflers.Add(owner);
            }
        }
        else
        {
            _mufflers.Remove(owner);
        }

        var has = _mufflers.Count > 0;
        if (had != has)
        {
            audio?.SetInterfaceMuffle(has);
        }
    }

    /// <summary>Plays an interface sound through the sound manager, when there is one.</summary>
    public void PlaySound(string sound) => audio?.PlayInterfaceSound(sound);

    /// <summary>Gives the banner ad room below the panels from the configured level on.</summary>
    public void CheckAdaptForBanner()
    {
        var config = remoteConfig?.Invoke();
        if (config == null || config.min_show_banner_level == -1 || panelHolder == null)
        {
            return;
        }

        if (SaveController.General.GetLevelIndex() >= config.min_show_banner_level)
        {
            panelHolder.Padding = panelHolder.Padding with { Bottom = config.banner_padding };
        }
    }

    protected override void Awake()
    {
        // The registry is filled when the scene core wakes, which may be before this canvas exists.
        The.UIManager ??= this;
        _state ??= LevelState.Current;
        remoteConfig ??= () => State.Tuning;
        GetRootGroup();
    }

    protected override void Start()
    {
        _canvas = GetComponent<Canvas>();
        if (_canvas != null)
        {
            cameraControl?.SetInterfaceCanvas(_canvas);
        }

        CheckAdaptForBanner();
        RestorePanel();
    }

    protected override void OnDestroy()
    {
        // A scene that closes with a pausing screen open must not leave the next scene frozen.
        if (_pausers.Count > 0)
        {
            _pausers.Clear();
            SetTimeScale(1f);
        }

        if (The.UIManager == this)
        {
            The.UIManager = null;
        }
    }

    private static int IndexOf(List<PopupSettings> list, UIPopup popup)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].popupObj == popup)
            {
                return i;
            }
        }

        return -1;
    }

    private CanvasGroup GetRootGroup() => _canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    private PopupSettings GetUpdatedSettings(bool animate, bool prepend, bool onTop, bool hideOthers, bool pauseTime, UIPopup popup)
    {
        var queuedIndex = IndexOf(_popupQueue, popup);
        var queued = queuedIndex >= 0 ? _popupQueue[queuedIndex] : null;
        queued?.Set(animate, prepend, onTop, hideOthers, pauseTime);
        var activeIndex = IndexOf(_activePopups, popup);
        if (activeIndex >= 0)
        {
            var active = _activePopups[activeIndex];
            active.Set(animate, prepend, onTop, hideOthers, pauseTime);
            // A showing popup that now asks to pause holds the game; one that no longer asks lets go.
            UpdatePause(active);
            return active;
        }

        if (queued != null)
        {
            return queued;
        }

        popup.Init(this);
        var settings = new PopupSettings(popup);
        settings.Set(animate, prepend, onTop, hideOthers, pauseTime);
        return settings;
    }

    private void SetupForQueue(PopupSettings settings)
    {
        if (settings.closeOthers || (!_activePopups.Contains(settings) && !_popupQueue.Contains(settings)))
        {
            CheckCloseOthers(settings);
            AddToQueue(settings);
        }
    }

    private void CheckCloseOthers(PopupSettings settings)
    {
        if (!settings.closeOthers)
        {
            return;
        }

        // Closed without their hide animation or report, but their pauses are released all the same.
        for (var i = _activePopups.Count - 1; i >= 0; i--)
        {
            var active = _activePopups[i];
            active.popupObj.CloseSilently();
            Drop(active, i);
        }

        _popupQueue.Clear();
    }

    private void AddToQueue(PopupSettings settings)
    {
        if (settings.prepend)
        {
            _popupQueue.Insert(0, settings);
        }
        else
        {
            _popupQueue.Add(settings);
        }
    }

    private void OnPopupQueueChanged()
    {
        var showedBefore = AnyActivePopup();
        CheckForShowOnTop();
        if (!showedBefore && !AnyActivePopup())
        {
            LookForNext();
        }
    }

    private void CheckForShowOnTop()
    {
        foreach (var settings in _popupQueue)
        {
            if (settings.showOnTop && !settings.IsActive())
            {
                ShowWithSettings(settings);
                return;
            }
        }
    }

    private void LookForNext()
    {
        if (_popupQueue.Count > 0)
        {
            ShowWithSettings(_popupQueue[0]);
        }
    }

    private void ShowWithSettings(PopupSettings settings)
    {
        _popupQueue.Remove(settings);
        _activePopups.Add(settings);
        settings.popupObj.Show(settings.animate);
        settings.popupObj.Transform.SetAsLastSibling();
        UpdatePause(settings);
    }

    private void UpdatePause(PopupSettings settings)
    {
        if (settings.pauseTime && !settings.Pausing)
        {
            settings.Pausing = true;
            PauseGame(settings);
        }
        else if (!settings.pauseTime && settings.Pausing)
        {
            settings.Pausing = false;
            ResumeGame(settings);
        }
    }

    private void Drop(PopupSettings settings, int activeIndex)
    {
        _activePopups.RemoveAt(activeIndex);
        if (settings.Pausing)
        {
            settings.Pausing = false;
            ResumeGame(settings);
        }
    }

    private void SetTimeScale(float scale)
    {
        if (_sceneCore is not { IsDestroyed: false })
        {
            _sceneCore = sceneCore is { IsDestroyed: false } ? sceneCore : The.GameManager;
        }

        if (_sceneCore != null)
        {
            _sceneCore.SetTimeScale(scale);
        }
        else
        {
            Time.TimeScale = scale;
        }
    }
}
