using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

using Color = Bonebrew.Engine.Rendering.Color;

namespace Bonebrew.Game.World;

/// <summary>
/// Spreads each side's corruption from its cauldron: when a level has loaded, the player's zone is
/// centred on the player's cauldron and the enemy's on the enemy's, both from nothing. Each zone
/// grows towards <see cref="maxRadius"/> while its cauldron is whole and shrinks with the damage the
/// cauldron takes (down to <see cref="minRadiusFraction"/> of it), then to nothing once it falls;
/// the radius follows its target at <see cref="growSpeed"/> units per second. Every frame the
/// zone objects are placed and scaled (their x scale is the radius, which
/// <see cref="CorruptionDebug"/> sends to the ground's shader) and every <see cref="Corruptible"/>
/// of the scene is evaluated against its side's zone.
/// </summary>
public sealed class CorruptionZones : Component
{
    public float maxRadius = 38f;
    public float minRadiusFraction = 0.35f;
    public float growSpeed = 4f;

    /// <summary>The zone whose ground echoes around the player (the mixer's corruption echo and combat music): the enemy's.</summary>
    public Faction echoZone = Faction.Enemy;

    private static Engine.Rendering.Texture2D? s_playerTexture;
    private static Engine.Rendering.Texture2D? s_enemyTexture;

    private readonly List<CauldronUnit> _cauldrons = [];
    private readonly List<Corruptible> _corruptibles = [];
    private Action? _onLoaded;
    private CauldronUnit? _playerCauldron;
    private CauldronUnit? _enemyCauldron;

    public SceneObject? PlayerZone { get; private set; }

    public SceneObject? EnemyZone { get; private set; }

    /// <summary>The player zone's radius this frame.</summary>
    public float PlayerRadius { get; private set; }

    /// <summary>The enemy zone's radius this frame.</summary>
    public float EnemyRadius { get; private set; }

    /// <summary>The corruptibles evaluated each frame.</summary>
    public IReadOnlyList<Corruptible> Corruptibles => _corruptibles;

    /// <summary>
    /// Raised when what the player steers (the follow camera's target) comes inside a side's zone,
    /// and when it leaves it again (with the same margin as the corruptibles). The mixer's
    /// corruption echo listens here once the sound manager exists.
    /// </summary>
    public static event Action<Faction>? PlayerEnteredCorruption;

    /// <inheritdoc cref="PlayerEnteredCorruption"/>
    public static event Action<Faction>? PlayerLeftCorruption;

    /// <summary>The zone the player's stand-in is inside, or null outside both.</summary>
    public Faction? PlayerInside { get; private set; }

    /// <summary>The zones of the current level, for the run report; null outside a level.</summary>
    public static CorruptionZones? Current { get; private set; }

    /// <summary>The radius a zone heads for: a share of <see cref="maxRadius"/> by its cauldron's health, nothing once it fell.</summary>
    public float TargetRadius(Units.Unit? cauldron)
    {
        if (cauldron == null || cauldron.IsDestroyed || !cauldron.IsAvailable)
        {
            return 0f;
        }

        var max = cauldron.GetFinalStatValue(Units.EffectType.MaxHealth);
        var health = max > 0f ? Math.Clamp(cauldron.Health / max, 0f, 1f) : 1f;
        return maxRadius * (minRadiusFraction + ((1f - minRadiusFraction) * health));
    }

    /// <summary>Finds the cauldrons and corruptibles of the level just loaded and starts both zones from nothing.</summary>
    public void OnLevelLoaded()
    {
        _cauldrons.Clear();
        SceneObject.FindAllOfKind(_cauldrons);
        _playerCauldron = null;
        _enemyCauldron = null;
        foreach (var cauldron in _cauldrons)
        {
            if (cauldron.Team == 0)
            {
                _playerCauldron ??= cauldron;
            }
            else
            {
                _enemyCauldron ??= cauldron;
            }
        }

        _cauldrons.Clear();
        _corruptibles.Clear();
        SceneObject.FindAllOfKind(_corruptibles, includeInactive: true);
        PlayerRadius = 0f;
        EnemyRadius = 0f;
        if (PlayerInside is { } was)
        {
            PlayerInside = null;
            PlayerLeftCorruption?.Invoke(was);
        }

        Place(PlayerZone, _playerCauldron, 0f);
        Place(EnemyZone, _enemyCauldron, 0f);
    }

    /// <summary>How many corruptibles are in <paramref name="state"/>.</summary>
    public int CountIn(CorruptionState state)
    {
        var count = 0;
        foreach (var corruptible in _corruptibles)
        {
            if (!corruptible.IsDestroyed && corruptible.State == state)
            {
                count++;
            }
        }

        return count;
    }

    protected override void Awake()
    {
        PlayerZone = new SceneObject("Player Corruption Zone", Transform);
        EnemyZone = new SceneObject("Enemy Corruption Zone", Transform);
        PlayerZone.Transform.LocalScale = Vector3.Zero;
        EnemyZone.Transform.LocalScale = Vector3.Zero;
        var debug = SceneObject.GetComponent<CorruptionDebug>() ?? SceneObject.AddComponent<CorruptionDebug>();
        debug.playerZone = PlayerZone;
        debug.enemyZone = EnemyZone;
        // Blotchy ground for each side: bruised moss for the undead, scorched clay for the humans.
        debug.playerTexture ??= s_playerTexture ??= Blotches("player corruption", new Color(0.62f, 0.75f, 0.55f), new Color(0.25f, 0.3f, 0.3f), 11u);
        debug.enemyTexture ??= s_enemyTexture ??= Blotches("enemy corruption", new Color(0.8f, 0.6f, 0.5f), new Color(0.3f, 0.2f, 0.2f), 23u);
    }

    protected override void OnEnable()
    {
        Current = this;
        GameEvents.OnGameLoaded += _onLoaded ??= OnLevelLoaded;
    }

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }

        if (_onLoaded != null)
        {
            GameEvents.OnGameLoaded -= _onLoaded;
        }
    }

    protected override void Update()
    {
        var step = growSpeed * Time.DeltaTime;
        PlayerRadius = MoveTowards(PlayerRadius, TargetRadius(_playerCauldron), step);
        EnemyRadius = MoveTowards(EnemyRadius, TargetRadius(_enemyCauldron), step);
        Place(PlayerZone, _playerCauldron, PlayerRadius);
        Place(EnemyZone, _enemyCauldron, EnemyRadius);
        for (var i = _corruptibles.Count - 1; i >= 0; i--)
        {
            var corruptible = _corruptibles[i];
            if (corruptible.IsDestroyed)
            {
                _corruptibles.RemoveAt(i);
                continue;
            }

            var zone = corruptible.zone == Faction.Enemy ? EnemyZone : PlayerZone;
            var radius = corruptible.zone switch
            {
                Faction.Player => PlayerRadius,
                Faction.Enemy => EnemyRadius,
                _ => 0f,
            };
            corruptible.UpdateCorruptionState(zone?.Transform.Position ?? Vector3.Zero, radius);
        }

        if (The.CameraManager?.GetCameraTarget(GameCamera.Follow) is { } player)
        {
            TrackPlayer(player.Position);
        }
    }

    /// <summary>Works out which zone <paramref name="position"/> lies in and announces a change.</summary>
    public void TrackPlayer(Vector3 position)
    {
        var inside = PlayerInside;
        Faction? now = null;
        if (InZone(PlayerZone, PlayerRadius, position, inside == Faction.Player))
        {
            now = Faction.Player;
        }
        else if (InZone(EnemyZone, EnemyRadius, position, inside == Faction.Enemy))
        {
            now = Faction.Enemy;
        }

        if (now == inside)
        {
            return;
        }

        PlayerInside = now;
        if (inside is { } left)
        {
            PlayerLeftCorruption?.Invoke(left);
            if (left == echoZone)
            {
                BrellisAudio.AudioManager.Instance?.sfx.OnPlayerExitCorruptionZone();
            }
        }

        if (now is { } entered)
        {
            PlayerEnteredCorruption?.Invoke(entered);
            if (entered == echoZone)
            {
                BrellisAudio.AudioManager.Instance?.sfx.OnPlayerEnterCorruptionZone();
            }
        }
    }

    // Value noise on a coarse grid, smoothed, so the blotches are a few texels wide.
    private static Engine.Rendering.Texture2D Blotches(string name, Color light, Color dark, uint seed)
    {
        const int Size = 64;
        const int Cell = 8;
        var grid = new float[((Size / Cell) + 1) * ((Size / Cell) + 1)];
        for (var i = 0; i < grid.Length; i++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            grid[i] = (seed & 0xFF) / 255f;
        }

        var texture = new Engine.Rendering.Texture2D(Size, Size, name);
        var row = (Size / Cell) + 1;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                int gx = x / Cell, gy = y / Cell;
                var fx = (x % Cell) / (float)Cell;
                var fy = (y % Cell) / (float)Cell;
                // The last grid column and row wrap to the first, so the texture tiles.
                int nx = (gx + 1) % (Size / Cell), ny = (gy + 1) % (Size / Cell);
                var top = float.Lerp(grid[(gy * row) + gx], grid[(gy * row) + nx], fx);
                var bottom = float.Lerp(grid[(ny * row) + gx], grid[(ny * row) + nx], fx);
                texture.SetPixel(x, y, Color.Lerp(dark, light, float.Lerp(top, bottom, fy)));
            }
        }

        texture.Apply();
        return texture;
    }

    private static bool InZone(SceneObject? zone, float radius, Vector3 position, bool wasInside)
    {
        if (zone == null || !(radius > 0f))
        {
            return false;
        }

        var offset = position - zone.Transform.Position;
        var limit = wasInside ? radius + Corruptible.DefaultHysteresis : radius;
        return (offset.X * offset.X) + (offset.Z * offset.Z) < limit * limit;
    }

    private static float MoveTowards(float current, float target, float step) =>
        current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);

    private static void Place(SceneObject? zone, CauldronUnit? cauldron, float radius)
    {
        if (zone == null)
        {
            return;
        }

        if (cauldron is { IsDestroyed: false })
        {
            var at = cauldron.Transform.Position;
            zone.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }

        var scale = new Vector3(radius, 1f, radius);
        if (zone.Transform.LocalScale != scale)
        {
            zone.Transform.LocalScale = scale;
        }
    }
}
