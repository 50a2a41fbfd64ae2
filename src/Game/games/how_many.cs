namespace Pebblonia.Game;

/// <summary>
/// "How many?": a group of one to twenty things stands on screen with three number tiles; the game asks "How many
/// ducks?" and the child taps the tile of their number. Right, the tile sparkles and the game counts the things
/// aloud, each lighting up as its number is said, then says the whole ("Twelve ducks!") and the next group comes.
/// Wrong, a gentle sound and the question again, and after <see cref="MissesBeforeGlow"/> wrong picks the right tile
/// glows. A round asks <see cref="questions"/> times, no number twice: numbers up to ten first, and the numbers past
/// ten only once <see cref="RightBeforeBigNumbers"/> smaller ones were answered right at the first tap. The node's hit
/// area catches every press in the play area; the tile under the press or the lift is the pick, as in "Listen and find".
/// </summary>
public sealed class how_many : NodeScript
{
    /// <summary>Seconds between two numbers counted aloud: each is said before the next (the longest, "seventeen", in
    /// 1.17 s), one voice at a time.</summary>
    public const float CountStep = 1.2f;

    /// <summary>Seconds from the last number counted to the whole said ("Twelve ducks!").</summary>
    public const float WholeAfter = 0.9f;

    /// <summary>Seconds from the whole said to the next group.</summary>
    public const float NextAfter = 2.0f;

    /// <summary>Seconds from a wrong pick's gentle sound to the question said again.</summary>
    public const float AgainAfter = 0.8f;

    public const float NewRoundAfter = 0.5f;

    public const int MissesBeforeGlow = 2;

    /// <summary>How many numbers up to ten are answered right at the first tap before the bigger numbers come.</summary>
    public const int RightBeforeBigNumbers = 5;

    public const int Largest = 20;

    /// <summary>
    /// One child per kind of thing counted, each with <see cref="Largest"/> children, the things in counting order
    /// (each with a glow); its voices are the question ("How many ducks?") and then the whole for each number, one to
    /// twenty ("One duck!", ..., "Twenty ducks!").
    /// </summary>
    [SceneField] public SceneNode things = null!;

    /// <summary>The number tiles: each a hit area, a glow, a burst and a child whose label shows the number.</summary>
    [SceneField] public SceneNode tiles = null!;

    /// <summary>Voices one to twenty, in order, said as the things are counted.</summary>
    [SceneField] public SceneNode numbers = null!;

    [SceneField] public SceneNode panel = null!;

    [SceneField] public SoundEmitter tryAgain = null!;

    /// <summary>How many groups a round asks about.</summary>
    [SceneField] public int questions;

    [SceneField(optional = true)] public float firstQuestionAfter;

    /// <summary>One child per question, whose glow lights as that question is answered.</summary>
    [SceneField(optional = true)] public SceneNode? progress;

    /// <summary>The button that says the question again; it goes with the things when the round ends.</summary>
    [SceneField(optional = true)] public SceneNode? hear;

    static readonly string[] digits = makeDigits();

    SoundEmitter[][] voices = [];
    SoundEmitter[] counted = [];
    TextLabel?[] tileLabels = [];
    int[] tileNumbers = [];
    readonly bool[] used = new bool[Largest + 1];
    Random random = null!;
    int asked, kind, target, misses, rightFirstTime, counting, celebrations;
    bool pickedOnPress, answered;
    float sayAt = float.NaN, countAt = float.NaN, wholeAt = float.NaN, nextAt = float.NaN;

    /// <summary>The number the group on screen holds, 0 between groups.</summary>
    public int shownCount => answered || asked >= questions ? 0 : target;

    /// <summary>The numbers on the tiles, left to right as the scene places them.</summary>
    public int tileNumber(int tile) => tileNumbers[tile];

    public override void onBegin()
    {
        random = service<WordDraws>().random;
        voices = new SoundEmitter[things.childCount][];
        for (int k = 0; k < voices.Length; k++) voices[k] = voicesOf(things.childAt(k));
        counted = voicesOf(numbers);
        tileLabels = new TextLabel?[tiles.childCount];
        tileNumbers = new int[tiles.childCount];
        for (int t = 0; t < tileLabels.Length; t++)
        {
            var tile = tiles.childAt(t);
            tileLabels[t] = tile.childCount > 0 ? tile.childAt(0).firstAttached<TextLabel>() : null;
        }
        startRound(firstQuestionAfter);
    }

    public override void onFrame()
    {
        if (due(countAt)) countNext();
        if (due(wholeAt))
        {
            wholeAt = float.NaN;
            voices[kind][target].play();
            nextAt = frameTime + NextAfter;
        }
        if (due(nextAt))
        {
            nextAt = float.NaN;
            asked++;
            if (asked >= questions) finish();
            else ask();
        }
        if (due(sayAt))
        {
            sayAt = float.NaN;
            voices[kind][0].play();
        }
        wait(countAt);
        wait(wholeAt);
        wait(nextAt);
        wait(sayAt);
    }

    public override void onPress()
    {
        int tile = tileAt(pointerWorld());
        pickedOnPress = tile >= 0;
        if (pickedOnPress) pick(tile);
    }

    public override void onRelease()
    {
        if (pickedOnPress) return;
        int tile = tileAt(pointerWorld());
        if (tile >= 0) pick(tile);
    }

    /// <summary>The speaker: the question again.</summary>
    public void say_again()
    {
        if (answered || asked >= questions) return;
        sayAt = float.NaN;
        voices[kind][0].play();
    }

    /// <summary>The celebration's Next: another round.</summary>
    public void new_round()
    {
        if (asked < questions) return;
        startRound(NewRoundAfter);
    }

    void startRound(float firstIn)
    {
        panel.setActiveFlag(false);
        tiles.setActiveFlag(true);
        hear?.setActiveFlag(true);
        Array.Clear(used);
        asked = rightFirstTime = 0;
        if (progress is not null)
            for (int i = 0; i < progress.childCount; i++) progress.childAt(i).firstAttached<Glow>()?.light(false);
        if (questions <= 0) { finish(); return; }
        // The first question waits for the instruction, said as the screen opens.
        ask(sayNow: false);
        sayAt = frameTime + firstIn;
    }

    /// <summary>A new group: its number drawn, its things shown, the tiles numbered, the question said.</summary>
    void ask(bool sayNow = true)
    {
        answered = false;
        misses = 0;
        kind = random.Next(things.childCount);
        target = draw(rightFirstTime >= RightBeforeBigNumbers ? 11 : 1, rightFirstTime >= RightBeforeBigNumbers ? Largest : 10);
        used[target] = true;
        for (int k = 0; k < things.childCount; k++)
        {
            var family = things.childAt(k);
            family.setActiveFlag(k == kind);
            for (int i = 0; i < family.childCount; i++)
            {
                family.childAt(i).setActiveFlag(k == kind && i < target);
                family.childAt(i).firstAttached<Glow>()?.light(false);
            }
        }
        numberTiles();
        if (sayNow) voices[kind][0].play();
    }

    /// <summary>A number from first to last not asked yet this round; any of them when all were.</summary>
    int draw(int first, int last)
    {
        int free = 0;
        for (int n = first; n <= last; n++) if (!used[n]) free++;
        int pick = random.Next(free == 0 ? last - first + 1 : free);
        for (int n = first; n <= last; n++)
        {
            if (free > 0 && used[n]) continue;
            if (pick-- == 0) return n;
        }
        return first;
    }

    /// <summary>The right number on a random tile, and near numbers, none twice, on the others.</summary>
    void numberTiles()
    {
        int at = random.Next(tileNumbers.Length);
        for (int t = 0; t < tileNumbers.Length; t++)
        {
            int n = target;
            while (t != at && taken(n, t))
                n = Math.Clamp(target + random.Next(-3, 4), 1, Largest);
            tileNumbers[t] = n;
            tileLabels[t]?.setText(digits[n]);
            var tile = tiles.childAt(t);
            tile.setActiveFlag(true);
            tile.firstAttached<Glow>()?.light(false);
        }
    }

    /// <summary>Whether n is the right number or on a tile before t.</summary>
    bool taken(int n, int t)
    {
        if (n == target) return true;
        for (int i = 0; i < t; i++) if (tileNumbers[i] == n) return true;
        return false;
    }

    void pick(int tile)
    {
        if (answered || asked >= questions) return;
        if (tileNumbers[tile] == target)
        {
            right(tile);
            return;
        }
        misses++;
        tryAgain.play();
        sayAt = frameTime + AgainAfter;
        if (misses >= MissesBeforeGlow) tiles.childAt(rightTile()).firstAttached<Glow>()?.light(true);
    }

    /// <summary>Right: the other tiles go, the tile sparkles, and the counting aloud begins.</summary>
    void right(int tile)
    {
        answered = true;
        sayAt = float.NaN;
        if (misses == 0 && target <= 10) rightFirstTime++;
        for (int t = 0; t < tileNumbers.Length; t++) if (t != tile) tiles.childAt(t).setActiveFlag(false);
        tiles.childAt(tile).firstAttached<Glow>()?.light(false);
        tiles.childAt(tile).firstAttached<BurstEffect>()?.play();
        if (progress is not null && asked < progress.childCount) progress.childAt(asked).firstAttached<Glow>()?.light(true);
        counting = 0;
        countAt = frameTime + CountStep;
    }

    /// <summary>The next thing lights up as its number is said; after the last, the whole.</summary>
    void countNext()
    {
        var family = things.childAt(kind);
        family.childAt(counting).firstAttached<Glow>()?.light(true);
        counted[counting].play();
        counting++;
        if (counting < target) countAt = frameTime + CountStep;
        else
        {
            countAt = float.NaN;
            wholeAt = frameTime + WholeAfter;
        }
    }

    void finish()
    {
        for (int k = 0; k < things.childCount; k++) things.childAt(k).setActiveFlag(false);
        tiles.setActiveFlag(false);
        hear?.setActiveFlag(false);
        panel.setActiveFlag(true);
        if (celebrations++ > 0)
        {
            panel.firstAttached<SoundEmitter>()?.play();
            panel.firstAttached<BurstEffect>()?.play();
        }
    }

    int rightTile()
    {
        for (int t = 0; t < tileNumbers.Length; t++) if (tileNumbers[t] == target) return t;
        return 0;
    }

    int tileAt(Vec2 world)
    {
        if (!tiles.activeSelf) return -1;
        for (int t = 0; t < tiles.childCount; t++)
        {
            var tile = tiles.childAt(t);
            if (tile.activeSelf && tile.firstAttached<HitArea>() is { } area && area.contains(world)) return t;
        }
        return -1;
    }

    static SoundEmitter[] voicesOf(SceneNode node)
    {
        var found = new List<SoundEmitter>();
        foreach (var s in node.allAttached<SoundEmitter>())
            if (s.voice) found.Add(s);
        return found.ToArray();
    }

    static string[] makeDigits()
    {
        var all = new string[Largest + 1];
        for (int n = 0; n <= Largest; n++) all[n] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return all;
    }

    void wait(float at)
    {
        if (!float.IsNaN(at)) needFrameAt(at);
    }

    Vec2 pointerWorld() => (Vec2)screenToWorld(pointerScreenPosition);

    bool due(float at) => !float.IsNaN(at) && frameTime >= at - 1e-4f;
}
