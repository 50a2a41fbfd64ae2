namespace Pebblonia.Game;

/// <summary>Every script kind of the game, by the names the scene files use.</summary>
public static class GameKinds
{
    public static KindRegistry create()
    {
        var registry = new KindRegistry();
        LevelCatalogue.register(registry);
        registry.add<exit>();
        registry.add<changer>();
        return registry;
    }
}
