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
        layout(name);
        part<TextLabel>("panel/wait").setText(waitText);
        button("panel/ok", close, escapes: true);
    }

    protected override void submit() => close();
}
