namespace Bonebrew.Engine;

/// <summary>Templates by key. Keys are case-sensitive; asking for an unknown key fails with the key named.</summary>
public sealed class TemplateCatalogue
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

    /// <summary>How many times a template has been looked up by key; a hot path should look up once and keep the template.</summary>
    public long Lookups { get; private set; }

    public IEnumerable<string> Keys => _templates.Keys;

    /// <summary>Registers (or replaces) a template and returns it.</summary>
    public Template Register(string key, Action<SceneObject> build)
    {
        var template = new Template(key, build);
        _templates[key] = template;
        return template;
    }

    public Template Register(Template template)
    {
        _templates[template.Key] = template;
        return template;
    }

    public bool Contains(string key) => _templates.ContainsKey(key);

    public bool TryGet(string key, out Template template)
    {
        Lookups++;
        return _templates.TryGetValue(key, out template!);
    }

    /// <summary>The template with that key; an unknown key is logged and throws <see cref="KeyNotFoundException"/>.</summary>
    public Template Get(string key)
    {
        Lookups++;
        if (_templates.TryGetValue(key, out var template))
        {
            return template;
        }

        var message = $"Template `{key}` is not registered ({_templates.Count} templates are).";
        Log.Error(message);
        throw new KeyNotFoundException(message);
    }

    /// <summary>Builds an instance of the template with that key.</summary>
    public SceneObject Instantiate(string key, Transform? parent = null) => Get(key).Instantiate(parent);
}
