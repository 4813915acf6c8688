using Engine.Scenes;

namespace Engine.Templates;

/// <summary>Templates loadable by path (for example "Game/Quests/UI/QuestsThreadModal"); a template may be built lazily on first load.</summary>
public sealed class TemplateStore
{
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Paths => templates.Keys.Concat(builders.Keys).Distinct();

    public void Register(string path, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        builders.Remove(path);
        templates[path] = template;
    }

    /// <summary>Registers a template built the first time it is loaded.</summary>
    public void Register(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        templates.Remove(path);
        builders[path] = build;
    }

    public bool Contains(string path) => templates.ContainsKey(path) || builders.ContainsKey(path);

    public bool TryLoad(string path, out SceneObject template)
    {
        if (templates.TryGetValue(path, out template!)) return true;
        if (!builders.Remove(path, out var build)) return false;
        template = build();
        templates[path] = template;
        return true;
    }

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    public SceneObject? Load(string path) => TryLoad(path, out var template) ? template : null;

    /// <summary>The component <typeparamref name="T"/> on the root of the template at <paramref name="path"/>, or null.</summary>
    public T? Load<T>(string path) where T : class => Load(path)?.GetComponent<T>();
}
