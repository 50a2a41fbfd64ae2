namespace Pebblonia.Game;

/// <summary>
/// Keeps a link's button or note true to the deployment: a copy of the game built without the maker's links has
/// nothing behind them, so a button whose setting is empty is hidden rather than left to do nothing when pressed,
/// and a note says the links are not available. The node counts as available when any of its settings has a value.
/// </summary>
public sealed class link_availability : NodeScript
{
    /// <summary>The deployment settings the node leads to, separated by spaces.</summary>
    [SceneField] public string settings = "";

    /// <summary>What the node's label says instead when none is set; without one the node is hidden.</summary>
    [SceneField] public string missingText = "";

    public override void onBegin()
    {
        if (settings.Split(' ', StringSplitOptions.RemoveEmptyEntries).Any(name => deployment[name].Length > 0)) return;
        if (missingText.Length > 0 && node.firstAttached<TextLabel>() is { } label) label.setText(missingText);
        else node.setActiveFlag(false);
    }
}
