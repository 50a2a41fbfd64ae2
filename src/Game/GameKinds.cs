/*
 * Fills a registry with the script types that scene files can attach to nodes. GameSetup.create
 * calls it when a host passes no registry of its own, and SceneChecker's loader reads scenes
 * against such a registry, reporting a kind it lacks as a fault.
 */
namespace Pebblonia.Game;

/// <summary>Every script kind of the game, by the names the scene files use.</summary>
public static class GameKinds
{
    /// <summary>
    /// Builds a new registry on each call, so two engines set up without one don't share it.
    /// </summary>
    public static KindRegistry create()
    {
        var registry = new KindRegistry();
        LevelCatalogue.register(registry);
        registry.add<main_change>();
        // SceneChecker compares a button binding's kind with nameof(changer) and nameof(exit), so
        // renaming either class without the scene files would make its checks pass over those
        // buttons.
        registry.add<changer>();
        registry.add<back_main>();
        registry.add<exit>();
        registry.add<exit_pop>();
        registry.add<splash>();
        registry.add<user_name>();
        registry.add<User_name2>();
        registry.add<MATCH1>();
        registry.add<MATCH2>();
        registry.add<MATCH3>();
        registry.add<winner1>();
        registry.add<_winner2>();
        registry.add<_winner3>();
        registry.add<_score>();
        registry.add<count_hop>();
        registry.add<listen_find>();
        registry.add<how_many>();
        registry.add<pairs_game>();
        registry.add<put_where>();
        registry.add<put_piece>();
        registry.add<put_place>();
        registry.add<learning_page>();
        registry.add<bank_huruf>();
        registry.add<bank_hurufi1>();
        registry.add<control>();
        registry.add<controli1>();
        registry.add<nxt_pre_button>();
        registry.add<nxt_pre_selector>();
        registry.add<anim_hand_>();
        registry.add<hint_once>();
        registry.add<level_cheer>();
        registry.add<level_end>();
        registry.add<say_word>();
        registry.add<say_instruction>();
        registry.add<sound_switch>();
        registry.add<scan_switch>();
        registry.add<notifications>();
        registry.add<UpdateCheck>();
        registry.add<InternetChecker>();
        registry.add<share_app>();
        registry.add<external_links>();
        registry.add<link_availability>();
        registry.add<Ads>();
        // The script kind, separate from the EarnedStars service that GameServices makes for each
        // engine.
        registry.add<earned_stars>();
        return registry;
    }
}
