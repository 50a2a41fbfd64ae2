using System.Collections.Immutable;

namespace Pebblonia.Platform;

/// <summary>
/// What the host hands the engine at start-up, by type: the real services or their stand-ins, and the game's own
/// (made for each engine, as they need it). A new service takes one registration here and one use in a script.
/// </summary>
public sealed class ServiceList
{
    readonly ImmutableArray<Func<Engine, object>> makers;

    ServiceList(ImmutableArray<Func<Engine, object>> makers) => this.makers = makers;

    public static ServiceList empty { get; } = new([]);

    /// <summary>The same list and one service more; a later registration of a type wins over an earlier one.</summary>
    public ServiceList with<T>(T service) where T : class => new(makers.Add(_ => service));

    /// <summary>A service made for each engine when the engine is made, after the engine's own parts.</summary>
    public ServiceList with<T>(Func<Engine, T> make) where T : class => new(makers.Add(make));

    internal ServiceRegistry build(Engine engine)
    {
        var registry = new ServiceRegistry();
        registry.addAll(this, engine);
        return registry;
    }

    internal void makeInto(ServiceRegistry registry, Engine engine)
    {
        foreach (var make in makers) registry.add(make(engine));
    }
}
