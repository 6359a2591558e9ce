using Bonebrew.Engine.Cameras;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.UI.World;

/// <summary>
/// A pooled text in the world: damage, gold gained, orders ("ATTACK!"), animal speech. It rises 2
/// units in 1 s, fades out over its last quarter second and goes back to its pool. "{0}" in the
/// text stands for the inline icon named by the caller; any other brace is shown as it is.
/// </summary>
public sealed class WorldText : Component, IPoolable
{
    public const string TemplateKey = "UI_WorldText";
    public const string OverlayTemplateKey = "UI_WorldTextOverlay";

    /// <summary>Seconds from spawn to return.</summary>
    public const float Lifetime = 1f;

    /// <summary>World units risen.</summary>
    public const float Rise = 2f;

    /// <summary>Seconds after which the text fades out, and how long the fade takes.</summary>
    public const float FadeFrom = 0.75f;

    public const float FadeTime = 0.25f;

    /// <summary>Canvas units per font-size unit: a size 5 text is 5 × this tall.</summary>
    public const float CanvasUnitsPerSize = 10f;

    public Text? textMesh;

    /// <summary>The text behind <see cref="textMesh"/> that gives it a shadow; shown with shadows only.</summary>
    public Text? shadow;

    private Template? _template;
    private float _originalYPos;
    private Vector3 _start;
    private Color _color;
    private float _elapsed;

    /// <summary>The text shown.</summary>
    public string Value => textMesh?.Value ?? string.Empty;

    /// <summary>Seconds since it was spawned.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The colour given (after the colour rule of <see cref="TextColor"/>).</summary>
    public Color Color => _color;

    /// <summary>The inline icon tag that replaces "{0}".</summary>
    public static string IconTag(string iconName) => "<sprite=\"Resources_Atlas\" name=\"" + iconName + "\">";

    /// <summary>The shown colour of a requested one: all zero means white; red, green and blue are raised to the power 2.2; alpha is 1.</summary>
    public static Color TextColor(Color color)
    {
        if ((color.R * color.R) + (color.G * color.G) + (color.B * color.B) + (color.A * color.A) < 1e-10f)
        {
            return Color.White;
        }

        return new Color(MathF.Pow(color.R, 2.2f), MathF.Pow(color.G, 2.2f), MathF.Pow(color.B, 2.2f), 1f);
    }

    /// <summary><paramref name="text"/> with every "{0}" replaced by the icon tag; no other brace means anything.</summary>
    public static string Compose(string text, string? iconName)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains("{0}", StringComparison.Ordinal) ? text.Replace("{0}", IconTag(iconName ?? string.Empty), StringComparison.Ordinal) : text;
    }

    /// <summary>Spawns a text from the registered world-text template; null when there is none.</summary>
    public static WorldText? Spawn(string text, Vector3 pos, Color color, float fontSize = 5f, string? iconName = null, bool withShadows = true) =>
        Bonebrew.Engine.Engine.RequireCurrent().Templates.TryGet(TemplateKey, out var template) ? Spawn(template, text, pos, color, fontSize, iconName, withShadows) : null;

    /// <summary>Spawns a text drawn over the world, without a shadow.</summary>
    public static WorldText? SpawnOverlay(string text, Vector3 pos, Color color, float fontSize = 5f, string? iconName = null) =>
        Bonebrew.Engine.Engine.RequireCurrent().Templates.TryGet(OverlayTemplateKey, out var template) ? Spawn(template, text, pos, color, fontSize, iconName, false) : null;

    /// <summary>Spawns <paramref name="text"/> from <paramref name="template"/>'s pool at <paramref name="pos"/>.</summary>
    public static WorldText Spawn(Template template, string text, Vector3 pos, Color color, float fontSize, string? iconName, bool withShadows)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(text);
        if (MathX.IsInvalid(pos))
        {
            throw new ArgumentOutOfRangeException(nameof(pos), $"World text `{text}`: position {pos} must hold finite numbers.");
        }

        var instance = PoolManager.Spawn<WorldText>(template, 8, 8);
        instance._template = template;
        instance._start = pos;
        instance._originalYPos = pos.Y;
        instance._color = TextColor(color);
        instance._elapsed = 0f;
        var composed = Compose(text, iconName);
        var size = (float.IsFinite(fontSize) && fontSize > 0f ? fontSize : 5f) * CanvasUnitsPerSize;
        if (instance.textMesh != null)
        {
            instance.textMesh.Value = composed;
            instance.textMesh.FontSize = size;
            instance.textMesh.CharacterSpacing = -5f;
        }

        if (instance.shadow != null)
        {
            instance.shadow.SceneObject.SetActive(withShadows);
            instance.shadow.Value = composed;
            instance.shadow.FontSize = size;
            instance.shadow.CharacterSpacing = -5f;
        }

        instance.Place(0f);
        return instance;
    }

    void IPoolable.OnSpawn() => _elapsed = 0f;

    void IPoolable.OnReturn()
    {
    }

    protected override void Update()
    {
        _elapsed += Engine.Clock.FrameDeltaTime;
        if (_elapsed >= Lifetime)
        {
            PoolManager.Return(_template, this);
            return;
        }

        Place(_elapsed);
    }

    private void Place(float elapsed)
    {
        var t = Math.Min(1f, elapsed / Lifetime);
        Transform.Position = new Vector3(_start.X, _originalYPos + (Rise * EaseFunctions.Evaluate(Ease.InOutSine, t)), _start.Z);
        var fade = elapsed <= FadeFrom ? 1f : 1f - EaseFunctions.Evaluate(Ease.InOutSine, Math.Min(1f, (elapsed - FadeFrom) / FadeTime));
        if (textMesh != null)
        {
            textMesh.Color = _color with { A = fade };
        }

        if (shadow != null)
        {
            shadow.Color = new Color(0f, 0f, 0f, 0.6f * fade);
        }

        if (Camera.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
