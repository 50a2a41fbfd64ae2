namespace Pebblonia.Game;

/// <summary>
/// Shows each of the game's sheets once on an engine of no window, as the game shows them, so the scene check finds
/// what would keep one off the screen: a layout the loader refuses, or one that reads well but lacks a node the
/// sheet's code finds by path. The nodes of a sheet that opens are handed on, to have their pictures and sounds checked.
/// </summary>
static class SheetTrial
{
    public static void run(string assetsRoot, KindRegistry kinds, Action<string> refused, Action<Sheet> shown)
    {
        var setup = GameSetup.create(assetsRoot, new SceneList([], ""), new HeadlessBackend(), new Log(), new KeyValueStore(), kinds: kinds);
        var engine = new HeadlessHost(setup).engine;
        var ads = engine.services.get<AdLayer>();
        var creative = new HouseAd(GameServices.sheetPictures[0], "", "");
        Sheet[] sheets =
        [
            new GrownUpCheck(new GrownUpGuard(), static () => { }),
            new GrownUpPause(60),
            new ShareSheet("", "", ""),
            new LinkNotOpened("https://example.org/"),
            new BannerSheet(new BannerView(ads, "", AdSize.banner, AdPosition.Bottom) { creative = creative }),
            new InterstitialSheet(new InterstitialAd(ads, "") { creative = creative }),
            new RewardedSheet(new RewardedAd(ads, "") { creative = creative }),
        ];
        foreach (var sheet in sheets)
        {
            if (engine.sheets.tryShow(sheet) is { } refusal)
            {
                refused($"sheet {sheet.name}: {refusal}");
                continue;
            }
            shown(sheet);
            sheet.close();
        }
    }
}
