namespace Engine.Core;

/// <summary>The app's resources: templates looked up by path (for example "Levels/Level_Garden").</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Template>> _lazy = new(StringComparer.Ordinal);

    public void Register(string path, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _templates[Normalize(path)] = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>Registers a lazily built template; the factory runs on the first load of the path.</summary>
    public void Register(string path, Func<Template> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _lazy[Normalize(path)] = factory;
    }

    /// <summary>The template at the path, or null when there is none.</summary>
    public Template? Load(string path)
    {
        var key = Normalize(path);
        if (_templates.TryGetValue(key, out var template))
            return template;
        if (!_lazy.Remove(key, out var factory))
            return null;
        template = factory();
        _templates[key] = template;
        return template;
    }

    public bool Contains(string path) => _templates.ContainsKey(Normalize(path)) || _lazy.ContainsKey(Normalize(path));

    public IEnumerable<string> Paths => _templates.Keys.Concat(_lazy.Keys);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
