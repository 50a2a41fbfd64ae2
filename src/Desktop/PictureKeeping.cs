namespace Pebblonia.Desktop;

/// <summary>
/// Which loaded pictures a scene change lets go, so that a long session does not keep every picture it has shown:
/// those that neither the new scene nor the one before it holds (going back to the menu and on again stays quick),
/// and none asked for early (sheets and advertisements), which can show over any scene. A picture let go is read
/// again from its file if it is ever drawn.
/// </summary>
sealed class PictureKeeping
{
    readonly HashSet<string> pinned = new(StringComparer.Ordinal);
    HashSet<string> previous = new(StringComparer.Ordinal);

    /// <summary>A picture that may show over any scene and is never let go.</summary>
    public void pin(string picture) => pinned.Add(picture);

    /// <summary>Records the scene now starting and returns the loaded pictures to let go.</summary>
    public List<string> sceneStarts(HashSet<string> held, IEnumerable<string> loaded)
    {
        var letGo = new List<string>();
        foreach (var picture in loaded)
            if (!held.Contains(picture) && !previous.Contains(picture) && !pinned.Contains(picture)) letGo.Add(picture);
        previous = held;
        return letGo;
    }
}
