namespace Pebblonia.Game;

/// <summary>
/// The grown-ups' switch for one-switch scanning: the focus steps through the controls by itself and one key or
/// gamepad button presses it. It changes how the child plays on every screen, for good, so it changes only behind
/// the grown-up check. The button says which way it is; the choice is kept across runs, as the sound's is.
/// </summary>
public sealed class scan_switch : NodeScript
{
    public const string OnText = "Scanning for one switch: on";
    public const string OffText = "Scanning for one switch: off";

    PushButton? button;

    public override void onBegin()
    {
        button = node.firstAttached<PushButton>();
        show();
    }

    public void toggle() => service<GrownUpGate>().ask(flip);

    void flip()
    {
        scanning = !scanning;
        show();
    }

    void show() => button?.setText(scanning ? OnText : OffText);
}
