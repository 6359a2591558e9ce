using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI;

/// <summary>
/// Connects the level flow to the panels: the level-start panel when the level is ready (its
/// dismissal starts the level), the end panels when it ends (closing one reloads the scene), and
/// the whole interface hidden for the start sequence and faded back in when play starts.
/// </summary>
public class UILevelFlow : Component
{
    private GameManager? _game;

    /// <summary>The scene core whose level this flow follows; handed in when the main scene is built, else the registered one.</summary>
    public GameManager? gameManager;
    private UIManager? _manager;
    private Action<Action>? _onReady;
    private Action? _onStarted;
    private Action<LevelResult>? _onEnded;
    private Action? _restart;
    private Action? _dismiss;

    protected override void Awake() => _manager = GetComponent<UIManager>();

    protected override void OnEnable()
    {
        _game = gameManager ?? The.GameManager;
        if (_game == null)
        {
            return;
        }

        _game.LevelReady += _onReady ??= OnLevelReady;
        _game.LevelStarted += _onStarted ??= OnLevelStarted;
        _game.LevelEnded += _onEnded ??= OnLevelEnded;
    }

    /// <summary>Follows <paramref name="game"/>'s level from now on, leaving the one followed before.</summary>
    public void Bind(GameManager game)
    {
        gameManager = game;
        if (_game == game || !IsActiveAndEnabled)
        {
            return;
        }

        OnDisable();
        OnEnable();
    }

    protected override void OnDisable()
    {
        if (_game == null)
        {
            return;
        }

        _game.LevelReady -= _onReady;
        _game.LevelStarted -= _onStarted;
        _game.LevelEnded -= _onEnded;
        _game = null;
    }

    private void OnLevelReady(Action dismiss)
    {
        var panel = _manager?.GetPanel<UILevelStartPanel>();
        if (_manager == null || panel == null)
        {
            Log.Error($"`{SceneObject.Name}`: no `{nameof(UILevelStartPanel)}` among the canvas's panels; the level starts without it.");
            dismiss();
            return;
        }

        _dismiss = dismiss;
        panel.SetOnHideCallback(OnStartDismissed);
        _manager.ShowPanel<UILevelStartPanel>(false);
    }

    private void OnStartDismissed()
    {
        // The interface stays hidden through the start sequence and fades in when play starts.
        _manager?.ToggleUI(false, false);
        var dismiss = _dismiss;
        _dismiss = null;
        dismiss?.Invoke();
    }

    private void OnLevelStarted() => _manager?.ToggleUI(true, true);

    private void OnLevelEnded(LevelResult result)
    {
        if (_manager == null)
        {
            return;
        }

        _manager.ToggleUI(true, false);
        _restart ??= Restart;
        if (result.Victory)
        {
            var panel = _manager.GetPanel<UILevelCompletePanel>();
            if (panel == null)
            {
                Log.Error($"`{SceneObject.Name}`: no `{nameof(UILevelCompletePanel)}` among the canvas's panels.");
                return;
            }

            panel.SetOnHideCallback(_restart);
            panel.OpenPopup(result.Level);
        }
        else
        {
            var panel = _manager.GetPanel<UILevelFailedPanel>();
            if (panel == null)
            {
                Log.Error($"`{SceneObject.Name}`: no `{nameof(UILevelFailedPanel)}` among the canvas's panels.");
                return;
            }

            panel.SetOnHideCallback(_restart);
            panel.OpenPopup(result.Reason);
        }
    }

    private void Restart() => (_game ?? The.GameManager)?.RestartLevel();
}
