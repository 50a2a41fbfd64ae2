namespace Pebblonia.Game;

/// <summary>The daily play time a grown-up may set, in minutes (0 for none), and where the setting is kept.</summary>
public static class PlayLimit
{
    public const string SettingKey = "dailyMinutes";

    public static readonly int[] choices = [0, 10, 20, 30, 45, 60];

    /// <summary>The setting, or off when it holds anything but one of the choices.</summary>
    public static int minutes(KeyValueStore store) => Array.IndexOf(choices, store.readInt(SettingKey, 0)) >= 0 ? store.readInt(SettingKey, 0) : 0;

    /// <summary>The choice after the one set, round to off again.</summary>
    public static int next(int minutes) => choices[(Array.IndexOf(choices, minutes) + 1) % choices.Length];

    public static string describe(int minutes) => minutes == 0 ? "Daily play time: off" : $"Daily play time: {minutes} min";
}
