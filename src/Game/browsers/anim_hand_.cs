namespace Pebblonia.Game;

/// <summary>A hint that removes its node five seconds after its first frame; asking again every frame does not postpone it.</summary>
public sealed class anim_hand_ : NodeScript
{
    public override void onFrame() => node.removeAfter(5f);
}
