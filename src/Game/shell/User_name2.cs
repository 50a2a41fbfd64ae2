namespace Pebblonia.Game;

/// <summary>Shows the stored name in a label, once, when its scene begins.</summary>
public sealed class User_name2 : NodeScript
{
    [SceneField] public TextLabel NameBox = null!;

    public override void onBegin() => NameBox.setText(store.readText("name", ""));
}
