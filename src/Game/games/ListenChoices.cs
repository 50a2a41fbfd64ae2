namespace Pebblonia.Game;

/// <summary>How a listening scene holds its pictures: families under its choices node, and in each family one node a word.</summary>
static class ListenChoices
{
    /// <summary>Every picture under the choices, family by family, with the number of its family.</summary>
    public static (SceneNode[] pictures, int[] families) picturesOf(SceneNode choices)
    {
        var found = new List<SceneNode>();
        var families = new List<int>();
        for (int f = 0; f < choices.childCount; f++)
        {
            var family = choices.childAt(f);
            for (int i = 0; i < family.childCount; i++)
            {
                found.Add(family.childAt(i));
                families.Add(f);
            }
        }
        return (found.ToArray(), families.ToArray());
    }

    /// <summary>A choice's word: its first spoken clip.</summary>
    public static SoundEmitter? wordOf(SceneNode choice)
    {
        foreach (var s in choice.allAttached<SoundEmitter>())
            if (s.voice) return s;
        return null;
    }

    /// <summary>A choice's picture: its own, or else its first child's, which draws over its glow.</summary>
    public static Picture? pictureOf(SceneNode choice)
    {
        if (choice.firstAttached<Picture>() is { } own) return own;
        for (int i = 0; i < choice.childCount; i++)
            if (choice.childAt(i).firstAttached<Picture>() is { } p) return p;
        return null;
    }
}
