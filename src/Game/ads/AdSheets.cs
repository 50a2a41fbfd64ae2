namespace Pebblonia.Game;

/// <summary>
/// A banner along an edge of the window, the window's full width for a smart banner: a strip with the picture, the
/// title and a small "Ad" tag. It is placed in window pixels, in the strip the camera keeps free of the scene, so it
/// follows a resize and never covers the game; a press on it is a link, which goes through the grown-up check. It
/// is not modal.
/// </summary>
sealed class BannerSheet : Sheet
{
    readonly BannerView view;
    readonly HouseAd creative;
    SceneNode strip = null!, press = null!, art = null!, title = null!, tag = null!;

    public BannerSheet(BannerView view)
    {
        this.view = view;
        creative = view.creative!;
    }

    public override string name => "banner-ad";
    public override bool modal => false;

    protected override void build()
    {
        layout(name);
        strip = at("strip");
        press = button("press", () => creative.follow(engine)).node;
        // A banner that leads nowhere (its link's setting left empty, as offline) is no button: a tap on it does nothing.
        press.setActiveFlag(creative.leads);
        art = at("picture");
        part<Picture>("picture").show(creative.picture);
        title = at("title");
        part<TextLabel>("title").setText(creative.title);
        tag = at("tag");
        place();
    }

    protected override void cameraChanged() => place();

    protected override void update(double now)
    {
        // A banner that loaded while a full-screen sheet was up would lie over it; it waits until that closes.
        bool shown = !modalBeneath();
        if (root.activeSelf != shown) root.setActiveFlag(shown);
    }

    bool modalBeneath()
    {
        var open = engine.sheets.sheets;
        for (int i = 0; i < open.Count && open[i] != this; i++)
            if (open[i].modal) return true;
        return false;
    }

    /// <summary>Sizes and places the strip in world units from the window's pixels.</summary>
    void place()
    {
        var camera = engine.camera;
        float ppu = camera.pixelsPerUnit;
        float w = view.size.widthIn(camera.windowWidth) / ppu, h = view.size.heightIn(camera.windowHeight) / ppu;
        bool bottom = view.position == AdPosition.Bottom;
        var edge = camera.screenToWorld(new Vec3(camera.windowWidth * 0.5f, bottom ? camera.windowHeight : 0f, 0f));
        root.localPosition = new Vec3(edge.x, bottom ? edge.y + h * 0.5f : edge.y - h * 0.5f, 0f);
        strip.localScale = press.localScale = new Vec3(w, h, 1f);
        var unit = new Vec3(h, h, 1f);
        art.localScale = title.localScale = tag.localScale = unit;
        art.localPosition = new Vec3(-w * 0.5f + h * 0.6f, 0f, 0f);
        title.localPosition = new Vec3(h * 0.5f, 0f, 0f);
        tag.localPosition = new Vec3(w * 0.5f - h * 0.45f, h * 0.22f, 0f);
    }
}

/// <summary>What both full-screen advertisements show: an opaque backdrop, an "Ad" tag, the picture and the title.</summary>
abstract class FullScreenAdSheet : Sheet
{
    readonly FullScreenAd ad;

    protected FullScreenAdSheet(FullScreenAd ad)
    {
        this.ad = ad;
        creative = ad.creative!;
    }

    protected HouseAd creative { get; }
    protected double openedAt { get; private set; }

    protected override void build()
    {
        openedAt = now;
        layout("full-screen-ad");
        part<Picture>("picture").show(creative.picture);
        part<TextLabel>("title").setText(creative.title);
        layout(name);
        buildRest();
    }

    protected abstract void buildRest();

    protected override void closed() => ad.sheetClosed();
}

/// <summary>
/// A full-screen advertisement: the picture, the title and a "Find out more" link (behind the grown-up check). Its
/// close button appears only after <see cref="CloseDelay"/> seconds, so the advertisement is seen before it goes.
/// </summary>
sealed class InterstitialSheet(InterstitialAd ad) : FullScreenAdSheet(ad)
{
    public const double CloseDelay = 3;

    SceneNode closeButton = null!;

    public override string name => "interstitial-ad";

    protected override void buildRest()
    {
        // "Find out more" only where there is somewhere to find out more.
        button("more", () => creative.follow(engine)).node.setActiveFlag(creative.leads);
        // Escape closes it once its close button is there, not before: a hidden button is no way out.
        closeButton = button("close", close, escapes: true).node;
    }

    protected override void update(double now)
    {
        if (closeButton.activeSelf) return;
        if (now - openedAt >= CloseDelay - Engine.TimeEpsilon) closeButton.setActiveFlag(true);
        else needFrameAt(openedAt + CloseDelay);
    }
}

/// <summary>
/// A full-screen advertisement with a countdown; when it reaches zero the reward is earned, once, and the sheet
/// says so for <see cref="EarnedShownFor"/> seconds and closes itself, so the menu the reward leads to is there to
/// see and tap. The close button is there from the start: closing early gives no reward.
/// </summary>
sealed class RewardedSheet(RewardedAd ad) : FullScreenAdSheet(ad)
{
    public const int CountdownSeconds = 5;
    public const string EarnedText = "You earned a star!";

    /// <summary>Seconds the earned star is announced before the sheet closes by itself.</summary>
    public const double EarnedShownFor = 1.5;

    // Made once, so the countdown's text changes without making strings every frame.
    static readonly string[] countdownTexts = Enumerable.Range(0, CountdownSeconds + 1).Select(s => $"Your star comes in {s}…").ToArray();

    TextLabel countdown = null!;
    bool earned;

    public override string name => "rewarded-ad";

    protected override void buildRest()
    {
        countdown = part<TextLabel>("countdown");
        countdown.setText(countdownTexts[CountdownSeconds]);
        button("close", close, escapes: true);
    }

    protected override void update(double now)
    {
        if (earned)
        {
            double closeAt = openedAt + CountdownSeconds + EarnedShownFor;
            if (now >= closeAt - Engine.TimeEpsilon) close();
            else needFrameAt(closeAt);
            return;
        }
        double left = CountdownSeconds - (now - openedAt);
        if (left > Engine.TimeEpsilon)
        {
            int shown = (int)Math.Ceiling(left - Engine.TimeEpsilon);
            countdown.setText(countdownTexts[shown]);
            // The figure goes down when a whole second less is left.
            needFrameAt(openedAt + CountdownSeconds - (shown - 1));
            return;
        }
        earned = true;
        countdown.setText(EarnedText);
        needFrameAt(openedAt + CountdownSeconds + EarnedShownFor);
        ad.countdownEnded();
    }
}
