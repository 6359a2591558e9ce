namespace Bonebrew.Engine;

/// <summary>Templates by key. Keys are case-sensitive; asking for an unknown key fails with the key named.</summary>
public sealed class TemplateCatalogue
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public int Count => _templates.Count;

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

    public bool TryGet(string key, out Template template) => _templates.TryGetValue(key, out template!);

    /// <summary>The template with that key; an unknown key is logged and throws <see cref="KeyNotFoundException"/>.</summary>
    public Template Get(string key)
    {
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
