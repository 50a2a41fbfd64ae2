namespace Pebblonia.Game;

/// <summary>The main menu's buttons. Note the crossed pair: <see cref="slider"/> opens "slidebutton" and <see cref="slideButoon"/> opens "slider".</summary>
public sealed class main_change : NodeScript
{
    public void ToScene1() => changeScene("Level1");
    public void ToScene2() => changeScene("Level2");
    public void ToScene3() => changeScene("Level3");
    public void slider() => changeScene("slidebutton");
    public void slideButoon() => changeScene("slider");
    public void splash() => changeScene("splash");
}
