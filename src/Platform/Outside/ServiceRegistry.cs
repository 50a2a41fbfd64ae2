namespace Pebblonia.Platform;

/// <summary>The services of one engine, found by their type or by any interface or base type they have.</summary>
public sealed class ServiceRegistry
{
    readonly List<object> services = new();
    readonly Dictionary<Type, object> found = new();

    internal void addAll(ServiceList list, Engine engine) => list.makeInto(this, engine);

    internal void add(object service)
    {
        services.Add(service);
        found.Clear();
    }

    /// <summary>The newest service that is a <typeparamref name="T"/>, or null when the host registered none.</summary>
    public T? find<T>() where T : class
    {
        if (found.TryGetValue(typeof(T), out var known)) return (T)known;
        for (int i = services.Count - 1; i >= 0; i--)
        {
            if (services[i] is not T service) continue;
            found[typeof(T)] = service;
            return service;
        }
        return null;
    }

    /// <summary>What each registered service is, in the order registered, for a check that two setups hold the same.</summary>
    internal IEnumerable<Type> types => services.Select(static s => s.GetType());

    public T get<T>() where T : class =>
        find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} was registered at start-up");
}
