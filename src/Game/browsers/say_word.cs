namespace Pebblonia.Game;

/// <summary>A picture or card that says its word when the child taps it: its node's first sound.</summary>
public sealed class say_word : NodeScript
{
    public override void onPress() => node.firstAttached<SoundEmitter>()?.play();
}
