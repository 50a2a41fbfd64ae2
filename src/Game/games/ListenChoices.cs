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

    /// <summary>
    /// The draws over a scene's choices, and each choice's node and word, by number. The look-alike sets, when the
    /// scene has them, are nodes under <paramref name="lookAlike"/> whose children are named after the choices that
    /// may never stand together.
    /// </summary>
    public static (ListenDeal deal, SceneNode[] pictures, SoundEmitter?[] sayings) deal(SceneNode choices, SceneNode? lookAlike, Random random, int words)
    {
        var (pictures, families) = picturesOf(choices);
        int n = pictures.Length;
        var clips = new string[n];
        var images = new string[n];
        var sayings = new SoundEmitter?[n];
        for (int i = 0; i < n; i++)
        {
            sayings[i] = wordOf(pictures[i]);
            clips[i] = sayings[i]?.clip ?? "";
            images[i] = pictureOf(pictures[i])?.image ?? "";
        }
        var apart = new bool[n, n];
        for (int s = 0; s < (lookAlike?.childCount ?? 0); s++)
        {
            var set = lookAlike!.childAt(s);
            for (int a = 0; a < n; a++)
                for (int b = 0; b < n; b++)
                    if (a != b && holds(set, pictures[a].name) && holds(set, pictures[b].name)) apart[a, b] = true;
        }
        return (new ListenDeal(clips, images, families, apart, random, words), pictures, sayings);
    }

    static bool holds(SceneNode set, string name)
    {
        for (int i = 0; i < set.childCount; i++)
            if (set.childAt(i).name == name) return true;
        return false;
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
