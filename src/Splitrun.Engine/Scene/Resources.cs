namespace Splitrun.Engine.Scene;

/// <summary>Loads resources by path: registered objects first, then the providers in the order added.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> providers = new();

    internal Resources(World world) => World = world;

    public World World { get; }

    public void Register(string path, object resource) => registered[path] = resource;

    /// <summary>A provider answers paths it knows (for example level files) and returns null otherwise.</summary>
    public void AddProvider(Func<string, object?> provider) => providers.Add(provider);

    public object? Load(string path)
    {
        if (registered.TryGetValue(path, out var found)) return found;
        foreach (var provider in providers)
        {
            var r = provider(path);
            if (r is not null) return r;
        }

        return null;
    }

    /// <summary>The resource at the path if it is of kind <typeparamref name="T"/>; none otherwise.</summary>
    public T? Load<T>(string path) where T : class => Load(path) as T;
}
