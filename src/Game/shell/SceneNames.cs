namespace Pebblonia.Game;

/// <summary>The scenes that code opens by name. The scene list must hold every one; the scene checker makes sure.</summary>
public static class SceneNames
{
    public const string Splash = "splash";
    public const string Start = "start";
    public const string Main = "main";
    public const string Level1 = "Level1";
    public const string Level2 = "Level2";
    public const string Level3 = "Level3";
    public const string Slider = "slider";
    public const string SlideButton = "slidebutton";

    public static readonly IReadOnlyList<string> all = [Splash, Start, Main, Level1, Level2, Level3, Slider, SlideButton];
}
