namespace Pebblonia.Game;

/// <summary>Back to the main menu, or quit.</summary>
public sealed class back_main : NodeScript
{
    public void ToMain() => changeScene(SceneNames.Main);

    public void exit() => quitApp();
}
