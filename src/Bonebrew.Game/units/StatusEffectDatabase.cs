namespace Bonebrew.Game.Units;

/// <summary>The named status effects (each with a distinct uid) and the visual shown on units that carry them. Read-only once loaded.</summary>
public sealed class StatusEffectDatabase : BaseDatabase
{
    /// <summary>The uid every summon carries for its lifetime; a unit holding it cannot be raised or converted.</summary>
    public const string SummonSicknessId = "summon_sickness";

    /// <summary>The named status effects, in authored order.</summary>
    public readonly List<Effect> effects = [];

    /// <summary>uid → key of the pooled visual-effect template shown on units carrying it.</summary>
    public readonly Dictionary<string, string> statusEffectVfx = new(StringComparer.Ordinal);

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _ids = [];

    public override IReadOnlyList<string> Ids => _ids;

    /// <summary>Adds a named status effect; an empty or repeated uid is refused.</summary>
    public void Add(in Effect effect)
    {
        if (string.IsNullOrEmpty(effect.uid))
        {
            throw new ArgumentException("A named status effect needs a `uid`.", nameof(effect));
        }

        if (!_index.TryAdd(effect.uid, effects.Count))
        {
            throw new ArgumentException($"Status effect `{effect.uid}` is defined twice; uids must be distinct.", nameof(effect));
        }

        effects.Add(effect);
        _ids.Add(effect.uid);
    }

    /// <summary>A copy of the status effect with that uid, or <see cref="Effect.Empty"/> (which applies nothing) when there is none.</summary>
    public Effect Search(string? uid)
    {
        // PERF: summons and scenario effects look up by uid; an index instead of a walk of the list.
        return uid != null && _index.TryGetValue(uid, out var i) ? effects[i] : Effect.Empty;
    }

    public bool Contains(string? uid) => uid != null && _index.ContainsKey(uid);

    /// <summary>The visual template key for a uid; null for an empty uid or one without a visual.</summary>
    public string? GetEffectVfx(string? uid) =>
        !string.IsNullOrEmpty(uid) && statusEffectVfx.TryGetValue(uid, out var key) ? key : null;
}
