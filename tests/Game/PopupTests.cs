namespace Pebblonia.Tests.Game;

/// <summary>A pop-up of a scene (the menu's quit question) holds every press while it is up, the banner's too.</summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PopupTests
{
    /// <summary>The shipped menu with the repository's deployment, its banner loaded.</summary>
    static HeadlessHost menuWithBanner() => shippedWithDeployment("main");

    static HeadlessHost shippedWithDeployment(string scene)
    {
        var host = Harness.shippedWithDeployment();
        Assert.True(host.start(scene));
        host.seconds(0.1);
        return host;
    }

    [Fact]
    public void while_the_quit_question_is_up_a_press_on_the_banner_reaches_nothing_and_once_it_is_answered_the_banner_works_again()
    {
        var host = menuWithBanner();
        var banner = (Vec2)host.sheetNode("banner-ad/press").worldPosition;
        host.clickNode("more/quit");
        Assert.True(host.node("exitPopup").activeInHierarchy);
        // A pop-up that comes or goes holds presses for a moment, as a scene change does.
        host.seconds(Engine.PressQuietTime);

        host.pointerDown(banner);
        host.frames();
        Assert.Null(host.engine.pressed);
        host.release();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());

        // Pressed before the question came up, the banner does not click when let go under it.
        host.clickNode("exitPopup/no");
        host.seconds(Engine.PressQuietTime);
        host.pointerDown(banner);
        host.frames();
        Assert.Same(host.sheetNode("banner-ad/press"), host.engine.pressed);
        host.node("menu").firstAttached<exit_pop>()!.exitPop();
        host.release();
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());

        // Its own buttons still answer; then the banner takes its presses again.
        host.seconds(Engine.PressQuietTime);
        host.clickNode("exitPopup/no");
        Assert.False(host.node("exitPopup").activeInHierarchy);
        host.seconds(Engine.PressQuietTime);
        host.click(banner);
        Assert.NotNull(host.engine.sheets.find<GrownUpCheck>());
    }

    [Fact]
    public void a_grown_up_check_opened_over_the_pop_up_still_takes_its_answer()
    {
        var host = menuWithBanner();
        host.clickNode("more/quit");
        host.seconds(Engine.PressQuietTime);
        host.engine.openLink("https://example.org/");
        host.answerGrownUpCheck();
        Assert.Equal(["https://example.org/"], host.backend.linksOpened);
        Assert.True(host.node("exitPopup").activeInHierarchy);
        host.seconds(Engine.PressQuietTime);
        host.clickNode("exitPopup/no");
        Assert.False(host.node("exitPopup").activeInHierarchy);
    }
    [Fact]
    public void the_second_tap_of_a_quick_double_tap_on_not_now_does_not_reach_the_button_under_it()
    {
        var host = shippedWithDeployment("parents");
        host.clickNode("links/site");
        // Not now's lower half lies over "Show an advertisement" on the page below.
        var notNow = host.sheetNode("grown-up-check/panel/cancel");
        var tap = (Vec2)notNow.worldPosition - new Vec2(0, notNow.firstAttached<PushButton>()!.size.y * 0.3f);
        var under = host.node("adverts/interstitial");
        Assert.True(HitArea.boxContains(under, under.firstAttached<PushButton>()!.size, tap));

        host.click(tap);
        Assert.Null(host.engine.sheets.find<GrownUpCheck>());
        host.seconds(0.1);
        host.click(tap);
        host.seconds(Engine.PressQuietTime + 0.1);
        Assert.DoesNotContain(host.engine.sheets.sheets, s => s.name == "interstitial-ad");

        // A moment later the page takes its taps again.
        host.click(tap);
        host.seconds(0.1);
        Assert.Contains(host.engine.sheets.sheets, s => s.name == "interstitial-ad");
    }

    [Fact]
    public void the_second_tap_of_a_quick_double_tap_on_no_does_not_open_the_unit_under_it_nor_does_a_double_tap_on_quit_answer_the_question()
    {
        var host = menuWithBanner();
        // No lies over the middle unit of the menu.
        var no = (Vec2)host.node("exitPopup/no").worldPosition;
        var under = host.node("units/level2");
        Assert.True(HitArea.boxContains(under, under.firstAttached<PushButton>()!.size, no));

        var quit = (Vec2)host.node("more/quit").worldPosition;
        host.click(quit);
        host.seconds(0.1);
        host.click(quit);
        Assert.True(host.node("exitPopup").activeInHierarchy);

        host.seconds(Engine.PressQuietTime);
        host.click(no);
        Assert.False(host.node("exitPopup").activeInHierarchy);
        host.seconds(0.1);
        host.click(no);
        Assert.Equal("main", host.scene.name);

        // A moment later the menu takes its taps again.
        host.seconds(Engine.PressQuietTime);
        host.click(no);
        Assert.Equal("Level2", host.scene.name);
    }
}
