namespace Pebblonia.Game;

/// <summary>The scenes whose hint has been shown in this run, one list for each game.</summary>
public sealed class HintVisits
{
    readonly HashSet<string> shownIn = new(StringComparer.Ordinal);

    /// <summary>True the first time a scene asks, false ever after.</summary>
    public bool firstVisit(string scene) => shownIn.Add(scene);
}
