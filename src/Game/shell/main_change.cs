namespace Pebblonia.Game;

/// <summary>The main menu's buttons. Note the crossed pair: <see cref="slider"/> opens "slidebutton" and <see cref="slideButoon"/> opens "slider".</summary>
public sealed class main_change : NodeScript
{
    public void ToScene1() => changeScene(SceneNames.Level1);
    public void ToScene2() => changeScene(SceneNames.Level2);
    public void ToScene3() => changeScene(SceneNames.Level3);
    public void slider() => changeScene(SceneNames.SlideButton);
    public void slideButoon() => changeScene(SceneNames.Slider);
    public void splash() => changeScene(SceneNames.Splash);
}
