namespace Pebblonia.Game;

/// <summary>
/// The draws of "Listen and find", apart from the scene: a round's words, each at most once, and the pictures that
/// stand with each word. Words and pictures are given by what a child tells apart, the clip that says the word and
/// the image that shows it, so no two pictures on screen say the same word or show the same picture; and a word
/// stands only with words of its own family (colours with colours: beside a red apple, "red" has two answers).
/// </summary>
sealed class ListenDeal
{
    readonly string[] clips;
    readonly string[] images;
    readonly int[] families;
    readonly bool[,] lookAlike;
    readonly Random random;
    readonly int[] order;
    readonly int[] others;

    /// <param name="clips">Per choice, the clip that says its word.</param>
    /// <param name="images">Per choice, the picture that shows it.</param>
    /// <param name="families">Per choice, its family: the pictures of one word all come from it.</param>
    /// <param name="lookAlike">Per pair of choices, whether they look so alike that they never stand together.</param>
    /// <param name="wordsPerRound">How many words a round asks for at most; fewer when there are fewer choices.</param>
    public ListenDeal(string[] clips, string[] images, int[] families, bool[,] lookAlike, Random random, int wordsPerRound)
    {
        this.clips = clips;
        this.images = images;
        this.families = families;
        this.lookAlike = lookAlike;
        this.random = random;
        order = new int[clips.Length];
        others = new int[clips.Length];
        length = Math.Clamp(wordsPerRound, 0, clips.Length);
    }

    /// <summary>How many words a round asks for.</summary>
    public int length { get; }

    /// <summary>The choice asked for as the round's word number <paramref name="i"/>, from 0.</summary>
    public int wordAt(int i) => order[i];

    /// <summary>
    /// A new round: every choice shuffled, and the first <see cref="length"/> of them asked for, in that order. Given
    /// a <paramref name="rank"/> (by choice, lower first), the shuffled choices are put in its order, the shuffle kept
    /// among choices of one rank: the words a child needs most come first, and any rule of the deal applied after
    /// this still holds.
    /// </summary>
    public void shuffle(int[]? rank = null)
    {
        for (int i = 0; i < order.Length; i++) order[i] = i;
        shuffle(order, order.Length);
        if (rank is not null) sortBy(rank);
    }

    /// <summary>A stable insertion sort: no allocation, and the few words a unit has.</summary>
    void sortBy(int[] rank)
    {
        for (int i = 1; i < order.Length; i++)
        {
            int item = order[i], j = i - 1;
            for (; j >= 0 && rank[order[j]] > rank[item]; j--) order[j + 1] = order[j];
            order[j + 1] = item;
        }
    }

    /// <summary>
    /// Fills <paramref name="shown"/> with the choices that stand for one word, by place: the target at a random
    /// place and the rest drawn from the target's family, sharing neither a word nor a picture with the target or
    /// with each other. A place left over, when too few such choices are left, holds -1.
    /// </summary>
    public void deal(int target, int[] shown)
    {
        if (shown.Length == 0) return;   // no place to stand in: the scene check names such a scene
        int count = 0;
        for (int i = 0; i < clips.Length; i++)
            if (i != target && families[i] == families[target]) others[count++] = i;
        shuffle(others, count);

        Array.Fill(shown, -1);
        int at = random.Next(shown.Length);
        shown[at] = target;
        int next = 0;
        for (int place = 0; place < shown.Length; place++)
        {
            if (place == at) continue;
            while (next < count && !standsApart(others[next], shown)) next++;
            if (next == count) break;
            shown[place] = others[next++];
        }
    }

    /// <summary>Whether a choice says another word, shows another picture and looks unlike every one placed so far.</summary>
    bool standsApart(int choice, int[] shown)
    {
        foreach (int placed in shown)
            if (placed >= 0 && (clips[placed] == clips[choice] || images[placed] == images[choice] || lookAlike[placed, choice])) return false;
        return true;
    }

    void shuffle(int[] items, int count)
    {
        for (int i = count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
