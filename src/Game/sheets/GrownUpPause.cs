namespace Pebblonia.Game;

/// <summary>Shown instead of the grown-up check while checks rest after several failed ones: a calm word and an OK.</summary>
public sealed class GrownUpPause : Sheet
{
    public GrownUpPause(int secondsLeft) => this.secondsLeft = secondsLeft;

    public override string name => "grown-up-pause";

    public int secondsLeft { get; }

    public string waitText => "A grown-up can try again in " + secondsLeft switch
    {
        <= 90 => count(secondsLeft, "second"),
        <= 90 * 60 => count((secondsLeft + 59) / 60, "minute"),
        _ => count((secondsLeft + 3599) / 3600, "hour"),
    } + ".";

    static string count(int n, string unit) => n == 1 ? $"1 {unit}" : $"{n} {unit}s";

    protected override void build()
    {
        backdrop(Dim);
        var panel = picture(root, "panel", default, "pictures/card.png", new Vec2(9f, 6.2f), new Rgba(1f, 1f, 1f));
        label(panel, "title", new Vec2(0, 2.15f), "Grown-ups only", 0.62f, Ink);
        label(panel, "message", new Vec2(0, 0.9f), "Let's keep playing for now!", 0.55f, Blue);
        label(panel, "wait", new Vec2(0, -0.1f), waitText, 0.38f, Grey);
        button(panel, "ok", new Vec2(0, -2.25f), new Vec2(3f, 0.95f), "OK", Green, close);
    }

    protected override void submit() => close();
}
