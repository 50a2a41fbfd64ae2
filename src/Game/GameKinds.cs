namespace Pebblonia.Game;

/// <summary>Every script kind of the game, by the names the scene files use.</summary>
public static class GameKinds
{
    public static KindRegistry create()
    {
        var registry = new KindRegistry();
        LevelCatalogue.register(registry);
        registry.add<main_change>();
        registry.add<changer>();
        registry.add<back_main>();
        registry.add<exit>();
        registry.add<exit_pop>();
        registry.add<splash>();
        registry.add<user_name>();
        registry.add<User_name2>();
        return registry;
    }
}
