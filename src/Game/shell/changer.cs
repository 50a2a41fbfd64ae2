namespace Pebblonia.Game;

/// <summary>A button that opens the scene whose name its binding passes.</summary>
public sealed class changer : NodeScript
{
    public void LoadSceneName(string scenename) => changeScene(scenename);
}
