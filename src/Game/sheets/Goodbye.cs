namespace Pebblonia.Game;

/// <summary>
/// The calm end of the day's play: the moon, "Time for a rest", no sound at all, and nothing a child can press but
/// the small button that asks a grown-up the check; Escape and every other key leave it up.
/// </summary>
public sealed class Goodbye(Action grownUpGoesOn) : Sheet
{
    public override string name => "goodbye";

    protected override void build()
    {
        layout(name);
        button("panel/grownUp", grownUpGoesOn);
    }
}
