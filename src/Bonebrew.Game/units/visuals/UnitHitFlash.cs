using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// Lights the whole body up briefly when it is hurt: on the animator's "Take_Damage" trigger, or a
/// call to <see cref="Flash"/>, every renderer of the body gets an emission override for
/// <see cref="Duration"/> seconds of real time, so a paused game does not leave it lit. Hits closer
/// together than <see cref="MinInterval"/> seconds of game time flash once.
/// </summary>
public sealed class UnitHitFlash : Component
{
    private static readonly int s_takeDamageHash = Animator.StringToHash("Take_Damage");

    private UnitBody? _body;
    private Animator? _animator;
    private float _remaining;
    private float _sinceLast = float.PositiveInfinity;

    /// <summary>The light added while flashing. Default a soft white.</summary>
    public Color FlashColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Seconds (real time) a flash lasts. Default 0.1.</summary>
    public float Duration { get; set; } = 0.1f;

    /// <summary>Shortest time between two flashes, in seconds of game time. Default 0.15.</summary>
    public float MinInterval { get; set; } = 0.15f;

    /// <summary>True while the body is lit.</summary>
    public bool IsFlashing => _remaining > 0f;

    /// <summary>How many flashes started since the body was made.</summary>
    public int FlashCount { get; private set; }

    /// <summary>Starts a flash unless one started less than <see cref="MinInterval"/> seconds ago.</summary>
    public void Flash()
    {
        if (_sinceLast < MinInterval || _body == null)
        {
            return;
        }

        _sinceLast = 0f;
        _remaining = Duration;
        FlashCount++;
        SetEmission(true);
    }

    protected override void Start()
    {
        _body = GetComponent<UnitBody>();
        _animator = GetComponent<Animator>();
        if (_animator != null)
        {
            _animator.TriggerSet += OnTrigger;
        }
    }

    protected override void OnDestroy()
    {
        if (_animator != null)
        {
            _animator.TriggerSet -= OnTrigger;
        }
    }

    protected override void LateUpdate()
    {
        _sinceLast += Engine.Clock.FrameDeltaTime;
        if (_remaining <= 0f)
        {
            return;
        }

        _remaining -= Engine.Clock.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            SetEmission(false);
        }
    }

    private void SetEmission(bool lit)
    {
        var renderers = _body!.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsDestroyed)
            {
                // PERF: the override edits the renderer's own block in place; the team colour it holds stays.
                renderer.SetEmissionOverride(lit ? FlashColor : renderer.Material.Emission);
            }
        }
    }

    private void OnTrigger(int hash)
    {
        if (hash == s_takeDamageHash)
        {
            Flash();
        }
    }
}
