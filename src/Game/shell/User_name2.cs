namespace Pebblonia.Game;

/// <summary>Shows the stored name in a label, once, when its scene begins, in the form that fits its line (see <see cref="ShownName"/>).</summary>
public sealed class User_name2 : NodeScript
{
    [SceneField] public TextLabel NameBox = null!;

    public override void onBegin() => NameBox.setText(ShownName.of(store.readText("name", "")));
}
