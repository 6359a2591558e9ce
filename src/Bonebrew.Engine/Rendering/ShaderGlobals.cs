using System.Numerics;
using System.Runtime.InteropServices;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// Values every material's shader can read by name (zone centres, radii, tints, textures). They live
/// for the whole run and keep their last value until set again. Names map to small ids
/// (<see cref="PropertyToId"/>), which are also indices for a renderer walking <see cref="All"/>.
/// Main thread only.
/// </summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<ShaderGlobal> s_values = [];
    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal);

    /// <summary>Bumped by every change, so a renderer can skip uploading unchanged values.</summary>
    public static int Version { get; private set; }

    /// <summary>Every named value, indexed by id.</summary>
    public static ReadOnlySpan<ShaderGlobal> All => CollectionsMarshal.AsSpan(s_values);

    /// <summary>The id of a name, made on first use; the same name always gives the same id in a run.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!s_ids.TryGetValue(name, out var id))
        {
            id = s_values.Count;
            s_ids.Add(name, id);
            s_values.Add(new ShaderGlobal(name, ShaderGlobalKind.None, default, null));
        }

        return id;
    }

    public static void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    /// <summary>Sets a float; NaN and infinity are rejected with a logged error and the old value is kept.</summary>
    public static void SetFloat(int id, float value)
    {
        if (!float.IsFinite(value))
        {
            Reject(id, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        Set(id, ShaderGlobalKind.Float, new Vector4(value, 0, 0, 0), null);
    }

    public static void SetVector(string name, Vector4 value) => SetVector(PropertyToId(name), value);

    /// <summary>Sets four floats; NaN and infinity are rejected with a logged error and the old value is kept.</summary>
    public static void SetVector(int id, Vector4 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
        {
            Reject(id, value.ToString());
            return;
        }

        Set(id, ShaderGlobalKind.Vector, value, null);
    }

    public static void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    /// <summary>Sets a colour; NaN and infinity are rejected with a logged error and the old value is kept.</summary>
    public static void SetColor(int id, Color value)
    {
        var v = value.ToVector4();
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
        {
            Reject(id, value.ToString());
            return;
        }

        Set(id, ShaderGlobalKind.Color, v, null);
    }

    public static void SetTexture(string name, Texture2D? texture) => SetTexture(PropertyToId(name), texture);

    /// <summary>Sets a texture; null means none.</summary>
    public static void SetTexture(int id, Texture2D? texture) => Set(id, ShaderGlobalKind.Texture, default, texture);

    /// <summary>The value of a name, or false when it was never set.</summary>
    public static bool TryGet(string name, out ShaderGlobal value)
    {
        if (s_ids.TryGetValue(name, out var id) && s_values[id].Kind != ShaderGlobalKind.None)
        {
            value = s_values[id];
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>The float of a name, or 0 when unset.</summary>
    public static float GetFloat(string name) => TryGet(name, out var v) ? v.Float : 0f;

    /// <summary>The four floats of a name (a colour as r, g, b, a), or zero when unset.</summary>
    public static Vector4 GetVector(string name) => TryGet(name, out var v) ? v.Value : Vector4.Zero;

    public static Color GetColor(string name) => TryGet(name, out var v) ? v.Color : Color.Clear;

    public static Texture2D? GetTexture(string name) => TryGet(name, out var v) ? v.Texture : null;

    /// <summary>Switches a global shader keyword on, choosing the shader variants written for it.</summary>
    public static void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (s_keywords.Add(keyword))
        {
            Version++;
        }
    }

    /// <summary>Switches a global shader keyword off.</summary>
    public static void DisableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (s_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    /// <summary>Whether a global shader keyword is on.</summary>
    public static bool IsKeywordEnabled(string keyword) => s_keywords.Contains(keyword);

    /// <summary>Forgets every value, id and keyword (tests).</summary>
    public static void Clear()
    {
        s_ids.Clear();
        s_values.Clear();
        s_keywords.Clear();
        Version++;
    }

    private static void Set(int id, ShaderGlobalKind kind, Vector4 value, Texture2D? texture)
    {
        if ((uint)id >= (uint)s_values.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(id), $"Shader global id {id} was never given out; get ids from PropertyToId.");
        }

        s_values[id] = s_values[id] with { Kind = kind, Value = value, Texture = texture };
        Version++;
    }

    private static void Reject(int id, string value)
    {
        var name = (uint)id < (uint)s_values.Count ? s_values[id].Name : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Error($"Shader global `{name}`: value {value} rejected: it holds a non-finite number; the old value is kept.");
    }
}
