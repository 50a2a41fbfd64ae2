namespace Pebblonia.Game;

/// <summary>Buttons of a completion panel: quit, back to the menu, or on to the next scene of the scene list.</summary>
public sealed class exit : NodeScript
{
    public void close() => quitApp();

    public void menu() => changeScene(SceneNames.Main);

    public void next_level() => changeSceneAt(currentSceneIndex + 1);
}
