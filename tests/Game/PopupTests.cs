namespace Pebblonia.Tests.Game;

/// <summary>A pop-up of a scene (the menu's quit question) holds every press while it is up, the banner's too.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PopupTests
{
    /// <summary>The shipped menu with the repository's deployment, its banner loaded.</summary>
    static HeadlessHost menuWithBanner()
    {
        PlacedFlagsCollection.clearAll();
        var setup = (new EngineSetup(Repo.assets, SceneList.Load(Path.Combine(Repo.assets, "scenes", "scenes.json")), GameKinds.create(),
            new HeadlessBackend(), new Log(record: true), new KeyValueStore())
        {
            deployment = Deployment.load(Path.Combine(Repo.assets, "deployment.json"), new Log()),
        }).withGameServices();
        var host = new HeadlessHost(setup);
        Assert.True(host.start("main"));
        host.seconds(AdLayer.LoadSeconds + 0.1);
        return host;
    }

    [Fact]
    public void while_the_quit_question_is_up_a_press_on_the_banner_reaches_nothing_and_once_it_is_answered_the_banner_works_again()
    {
        var host = menuWithBanner();
        var banner = (Vec2)host.sheetNode("banner-ad/press").worldPosition;
        host.clickNode("more/quit");
        Assert.True(host.node("exitPopup").activeInHierarchy);

        host.pointerDown(banner);
        host.frames();
        Assert.Null(host.engine.pressed);
        host.release();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());

        // Pressed before the question came up, the banner does not click when let go under it.
        host.clickNode("exitPopup/no");
        host.pointerDown(banner);
        host.frames();
        Assert.Same(host.sheetNode("banner-ad/press"), host.engine.pressed);
        host.node("menu").firstAttached<exit_pop>()!.exitPop();
        host.release();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());

        // Its own buttons still answer; then the banner takes its presses again.
        host.clickNode("exitPopup/no");
        Assert.False(host.node("exitPopup").activeInHierarchy);
        host.click(banner);
        Assert.NotNull(host.engine.sheets.find<GrownUpCheck>());
    }

    [Fact]
    public void a_grown_up_check_opened_over_the_pop_up_still_takes_its_answer()
    {
        var host = menuWithBanner();
        host.clickNode("more/quit");
        host.engine.openLink("https://example.org/");
        host.answerGrownUpCheck();
        Assert.Equal(["https://example.org/"], host.backend.linksOpened);
        Assert.True(host.node("exitPopup").activeInHierarchy);
        host.clickNode("exitPopup/no");
        Assert.False(host.node("exitPopup").activeInHierarchy);
    }
}
