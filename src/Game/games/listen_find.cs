namespace Pebblonia.Game;

/// <summary>
/// "Listen and find": the game says a word and a few pictures stand on screen; the child taps the one it named, or
/// drags onto it and lets go. Right, the word is said again with a sparkle and the next word comes; wrong, the
/// picture shakes gently with a soft sound and the word is said again, and after <see cref="MissesBeforeGlow"/> wrong
/// picks the right picture glows. A round
/// asks for <see cref="words"/> words, none twice, and ends in the celebration. The node's hit area catches every
/// press in the play area, so a drag that starts between the pictures still counts where it is let go.
/// </summary>
public sealed class listen_find : NodeScript
{
    /// <summary>Seconds from a right pick to the next word: time to hear the word again and see the sparkle.</summary>
    public const float NextWordAfter = 1.6f;

    /// <summary>Seconds from a wrong pick's gentle sound to the word said again: the sound is over by then.</summary>
    public const float WordAgainAfter = 0.8f;

    /// <summary>Seconds from a new round to its first word.</summary>
    public const float NewRoundAfter = 0.5f;

    public const int MissesBeforeGlow = 2;

    /// <summary>Seconds a new word's picture stands alone, said, before the word is asked among others.</summary>
    public const float IntroduceFor = 2.4f;
    /// <summary>A wrong pick's shake: seconds, side-to-side swings, and the widest swing in world units (about 8 px at 1280 × 720).</summary>
    public const float ShakeSeconds = 0.45f;
    const int ShakeSwings = 3;
    public const float ShakeReach = 0.1f;

    /// <summary>
    /// A picture for every word of the unit, by family (each child a family, its children the pictures): a word
    /// stands only with pictures of its own family. Each picture is shown only while it stands for a word: a node with
    /// its word (a voice), a hit area, a glow and a burst.
    /// </summary>
    [SceneField] public SceneNode choices = null!;

    /// <summary>Where the pictures for one word stand, one child per picture.</summary>
    [SceneField] public SceneNode spots = null!;

    /// <summary>The celebration, shown once the round's last word is found.</summary>
    [SceneField] public SceneNode panel = null!;

    /// <summary>Played after a wrong pick, before the word is said again.</summary>
    [SceneField] public SoundEmitter tryAgain = null!;

    /// <summary>How many words a round asks for; fewer when the unit has fewer pictures.</summary>
    [SceneField] public int words;

    /// <summary>Seconds before the first word: the screen's instruction is said first, and a new voice would cut it off.</summary>
    [SceneField(optional = true)] public float firstWordAfter;

    /// <summary>One child per word of the round, whose glow lights as that word is found.</summary>
    [SceneField(optional = true)] public SceneNode? progress;

    /// <summary>The button that says the word again; it goes with the pictures when the round ends.</summary>
    [SceneField(optional = true)] public SceneNode? hear;

    /// <summary>
    /// The words that may never stand together: one child a set, its children named after the choices of the set.
    /// </summary>
    [SceneField(optional = true)] public SceneNode? lookAlike;

    /// <summary>
    /// A hand that taps a spot, hidden in the scene: on the first visit to the scene in a run, as the first word is
    /// said, it goes to that word's picture and shows, to show the way; its own script takes it away.
    /// </summary>
    [SceneField(optional = true)] public SceneNode? hint;

    ListenDeal deal = null!;
    WordRecord? record;
    string[] wordNames = [];
    int[] ranks = [];
    bool[] meetFirst = [];
    bool introducing;
    SceneNode[] pictures = [];
    SoundEmitter?[] sayings = [];
    /// <summary>Each picture's drawing, a child of its own node, and where it rests: what a wrong pick shakes.</summary>
    SceneNode?[] drawings = [];
    Vec3[] drawingsRest = [];
    int[] shown = [];
    int asked;
    int misses;
    bool pickedOnPress;
    int celebrations;
    bool hintShown;

    // Frame times at which the word is said (again) and the next word comes; NaN while nothing waits.
    float sayAt = float.NaN;
    float nextAt = float.NaN;
    float askAt = float.NaN;

    public override void onBegin()
    {
        (deal, pictures, sayings) = ListenChoices.deal(choices, lookAlike, service<WordDraws>().random, words);
        int n = pictures.Length;
        record = serviceIfAny<WordRecord>();
        wordNames = new string[n];
        for (int i = 0; i < n; i++) wordNames[i] = pictures[i].name;
        ranks = new int[n];
        meetFirst = new bool[n];
        drawings = new SceneNode?[n];
        drawingsRest = new Vec3[n];
        for (int i = 0; i < n; i++)
        {
            var drawing = ListenChoices.pictureOf(pictures[i])?.node;
            drawings[i] = drawing == pictures[i] ? null : drawing;
            drawingsRest[i] = drawing?.localPosition ?? default;
        }
        shown = new int[spots.childCount];
        Array.Fill(shown, -1);   // no picture stands anywhere until a word is dealt
        startRound(firstWordAfter);
    }

    public override void onFrame()
    {
        if (due(nextAt))
        {
            nextAt = float.NaN;
            askNext();
        }
        if (due(askAt))
        {
            askAt = float.NaN;
            show(target);
            say();
        }
        if (due(sayAt))
        {
            sayAt = float.NaN;
            say();
        }
        // Nothing else moves while the child listens: the next word and the word said again need their frames.
        if (!float.IsNaN(nextAt)) needFrameAt(nextAt);
        if (!float.IsNaN(sayAt)) needFrameAt(sayAt);
        if (!float.IsNaN(askAt)) needFrameAt(askAt);
    }

    /// <summary>A press on a picture picks it at once.</summary>
    public override void onPress()
    {
        int place = placeAt(pointerWorld());
        pickedOnPress = place >= 0;
        if (pickedOnPress) pick(place);
    }

    /// <summary>A press that began elsewhere picks the picture it is let go over.</summary>
    public override void onRelease()
    {
        if (pickedOnPress) return;
        int place = placeAt(pointerWorld());
        if (place >= 0) pick(place);
    }

    /// <summary>The speaker by the pictures: the word the round asks for now, said again.</summary>
    public void say_again()
    {
        if (roundOver) return;
        sayAt = float.NaN;
        say();
    }

    /// <summary>The celebration's Next: another round of words.</summary>
    public void new_round()
    {
        if (!roundOver) return;
        startRound(NewRoundAfter);
    }

    bool roundOver => asked >= deal.length;

    /// <summary>The picture the round asks for now, said or still waiting for its turn to be said; null between rounds.</summary>
    public SceneNode? asking => roundOver || pictures.Length == 0 ? null : pictures[target];

    int target => deal.wordAt(asked);

    bool nextWordComing => !float.IsNaN(nextAt);

    void startRound(float firstWordIn)
    {
        // Words due again come first, new ones a few at a time; a new word is shown and said before it is asked.
        // With nothing in the record yet, every word is new and the round goes as it always has.
        if (record is not null)
        {
            bool fresh = record.isEmpty;
            WordPlan.rank(record, wordNames, ranks);
            for (int i = 0; i < meetFirst.Length; i++) meetFirst[i] = !fresh && record.stageOf(wordNames[i]) == WordStage.notMet;
        }
        deal.shuffle(record is null ? null : ranks);
        panel.setActiveFlag(false);
        hear?.setActiveFlag(true);
        if (progress is not null)
            for (int i = 0; i < progress.childCount; i++) progress.childAt(i).firstAttached<Glow>()?.light(false);
        asked = 0;
        nextAt = float.NaN;
        askAt = float.NaN;
        if (deal.length == 0) { finish(); return; }
        present(target);
        sayAt = frameTime + firstWordIn;
        if (introducing) askAt = sayAt + IntroduceFor;
    }

    void askNext()
    {
        asked++;
        if (roundOver) { finish(); return; }
        present(target);
        say();
        if (introducing) askAt = frameTime + IntroduceFor;
    }

    /// <summary>A word met before among its pictures; a new one first alone, glowing, in the middle of the places.</summary>
    void present(int word)
    {
        introducing = meetFirst[word];
        if (!introducing) { show(word); return; }
        meetFirst[word] = false;
        hideAll();
        Array.Fill(shown, -1);
        var picture = pictures[word];
        picture.worldPosition = spots.worldPosition;
        picture.setActiveFlag(true);
        picture.firstAttached<Glow>()?.light(true);
    }

    /// <summary>The word's pictures, shuffled into their places; every other picture hidden.</summary>
    void show(int word)
    {
        introducing = false;
        hideAll();
        misses = 0;
        deal.deal(word, shown);
        for (int place = 0; place < shown.Length; place++)
        {
            if (shown[place] < 0) continue;
            var choice = pictures[shown[place]];
            choice.worldPosition = spots.childAt(place).worldPosition;
            choice.setActiveFlag(true);
        }
    }

    void hideAll()
    {
        foreach (var choice in pictures)
        {
            choice.firstAttached<Glow>()?.light(false);
            choice.setActiveFlag(false);
        }
    }

    void pick(int place)
    {
        if (roundOver || nextWordComing || introducing) return;
        if (shown[place] == target)
        {
            if (misses == 0) record?.foundFirstTry(wordNames[target]);
            found();
            return;
        }
        if (misses == 0) record?.missed(wordNames[target]);
        misses++;
        if (drawings[shown[place]] is not null) startTask(shake(shown[place]));
        tryAgain.play();
        sayAt = frameTime + WordAgainAfter;
        if (misses >= MissesBeforeGlow) pictures[target].firstAttached<Glow>()?.light(true);
    }

    /// <summary>Right: the word again and a sparkle, the other pictures gone, and the next word in a moment.</summary>
    void found()
    {
        sayAt = float.NaN;
        for (int place = 0; place < shown.Length; place++)
            if (shown[place] >= 0 && shown[place] != target) pictures[shown[place]].setActiveFlag(false);
        say();
        pictures[target].firstAttached<BurstEffect>()?.play();
        if (progress is not null && asked < progress.childCount) progress.childAt(asked).firstAttached<Glow>()?.light(true);
        nextAt = frameTime + NextWordAfter;
    }

    /// <summary>The round is done: the pictures and the speaker go, and the celebration comes, with its cheer every time.</summary>
    void finish()
    {
        serviceIfAny<PlayTime>()?.activityDone();   // a day's play time that is over ends here
        hideAll();
        hear?.setActiveFlag(false);
        panel.setActiveFlag(true);
        // The panel cheers by itself only the first time it shows.
        if (celebrations++ > 0)
        {
            panel.firstAttached<SoundEmitter>()?.play();
            panel.firstAttached<BurstEffect>()?.play();
        }
    }

    /// <summary>
    /// A wrong picture's drawing swings from side to side, less and less, and is back in its place: the picture
    /// itself (its hit area) stays where it is, so the next tap lands where the child sees it.
    /// </summary>
    IEnumerator<Wait> shake(int picture)
    {
        var drawing = drawings[picture]!;
        var rest = drawingsRest[picture];
        float start = frameTime;
        for (float t = 0; t < ShakeSeconds; t = frameTime - start)
        {
            float left = 1 - t / ShakeSeconds;
            drawing.localPosition = rest with { x = rest.x + ShakeReach * left * MathF.Sin(2 * MathF.PI * ShakeSwings * t / ShakeSeconds) };
            yield return Wait.nextFrame;
        }
        drawing.localPosition = rest;
    }

    void say()
    {
        sayings[target]?.play();
        if (hintShown || hint is null) return;
        hintShown = true;
        if (!service<HintVisits>().firstVisit(sceneName)) return;
        hint.worldPosition = pictures[target].worldPosition;
        hint.setActiveFlag(true);
    }

    /// <summary>The place whose picture holds a world point, or -1.</summary>
    int placeAt(Vec2 world)
    {
        for (int place = 0; place < shown.Length; place++)
        {
            if (shown[place] < 0) continue;
            var choice = pictures[shown[place]];
            if (choice.activeSelf && choice.firstAttached<HitArea>() is { } area && area.contains(world)) return place;
        }
        return -1;
    }

    Vec2 pointerWorld() => (Vec2)screenToWorld(pointerScreenPosition);

    /// <summary>Whether a wait is over; a hair early counts, so a fixed step never misses its frame by a rounding error.</summary>
    bool due(float at) => !float.IsNaN(at) && frameTime >= at - 1e-4f;
}
