using System.Globalization;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.UI;

/// <summary>
/// Shown when the hero falls while both cauldrons stand: counts down the remote <c>revive_timer</c>
/// in real seconds (the level goes on meanwhile), fills its ring, and when the count reaches its
/// target brings the hero back and hides. A timer of 0 or less revives on the first frame.
/// </summary>
public sealed class UIDeathPopup : UIPopup
{
    private float _progress;
    private int _timeTarget = 3;
    private int _second;
    private bool _revived;

    public Text? secondsText;

    public Image? secondsFill;

    /// <summary>What reviving does; the level's player respawns unless set.</summary>
    public Action? onRevive;

    /// <summary>Seconds counted so far.</summary>
    public float Progress => _progress;

    /// <summary>Whole seconds the count runs.</summary>
    public int TimeTarget => _timeTarget;

    /// <summary>Times this popup revived the hero.</summary>
    public int Revives { get; private set; }

    /// <summary>The number shown now.</summary>
    public string SecondsShown => secondsText?.Value ?? string.Empty;

    public override void Setup()
    {
        _progress = 0f;
        _second = 0;
        _revived = false;
        _timeTarget = Math.Max(LevelState.Current.Tuning.revive_timer, 0);
        ShowSecond(0);
        SetFill();
    }

    public override void Show(bool animate)
    {
        Setup();
        base.Show(animate);
    }

    /// <summary>Advances the count by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (_revived)
        {
            return;
        }

        if (_progress < _timeTarget && float.IsFinite(seconds) && seconds > 0f)
        {
            _progress = MathF.Min(_progress + seconds, _timeTarget);
            var whole = (int)MathF.Floor(_progress);
            if (whole > _second)
            {
                _second = whole;
                ShowSecond(whole);
            }
        }

        SetFill();
        if (_progress >= _timeTarget)
        {
            Revive();
        }
    }

    protected override void Update()
    {
        if (IsActiveAndEnabled)
        {
            Advance(Engine.Clock.UnscaledDeltaTime);
        }
    }

    private void Revive()
    {
        _revived = true;
        Revives++;
        if (onRevive != null)
        {
            onRevive();
        }
        else
        {
            LevelState.Current.Player?.Respawn();
        }

        Hide(true);
    }

    private void ShowSecond(int second)
    {
        if (secondsText != null)
        {
            secondsText.Value = Math.Max(_timeTarget - second, 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetFill()
    {
        if (secondsFill != null)
        {
            // No count at all is a full ring, never a division by zero.
            secondsFill.FillAmount = _timeTarget > 0 ? _progress / _timeTarget : 1f;
        }
    }
}
