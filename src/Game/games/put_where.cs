namespace Pebblonia.Game;

/// <summary>
/// "Where is it?" by hand: the game says a phrase with a place word ("Put the cat in the box.") over a thing with its
/// places, and the child drags the piece there. The drop test finds the place nearest the piece's middle within
/// <see cref="Reach"/>. Right, the piece stays, a sparkle, and the whole phrase again ("The cat is in the box."); the
/// next phrase comes after <see cref="NextAfter"/>. On a wrong place the piece goes back, a gentle sound, the phrase
/// again, and after <see cref="MissesBeforeGlow"/> the right place glows; let go elsewhere, it only goes back. A round
/// says <see cref="phrases"/> phrases, none twice.
/// Each child of <see cref="stages"/> is one thing: its children are its drawing, its places (a node whose children
/// are the places, each with a glow and two voices, the phrase and the whole phrase) and its piece
/// (<see cref="put_piece"/>). A place's first child, hidden until the piece is put there, is drawn over it: the box's
/// front over a cat put in the box.
/// </summary>
public sealed class put_where : NodeScript
{
    public const float Reach = 1.0f;
    /// <summary>Seconds from a right drop to the next phrase: the whole phrase is said by then.</summary>
    public const float NextAfter = 3.6f;
    public const float AgainAfter = 0.8f;
    public const float NewRoundAfter = 0.5f;
    public const int MissesBeforeGlow = 2;

    [SceneField] public SceneNode stages = null!;
    [SceneField] public SceneNode panel = null!;
    [SceneField] public SoundEmitter tryAgain = null!;
    [SceneField] public int phrases;
    [SceneField(optional = true)] public float firstPhraseAfter;
    [SceneField(optional = true)] public SceneNode? progress;
    [SceneField(optional = true)] public SceneNode? hear;

    SceneNode[] places = [];
    int[] stageOf = [];
    SoundEmitter?[] asks = [], wholes = [];
    SceneNode?[] pieces = [];
    Vec3[] homes = [];
    int[] order = [];
    Random random = null!;
    int asked, misses, celebrations, length;
    float sayAt = float.NaN, nextAt = float.NaN;

    /// <summary>The place the phrase asks for now.</summary>
    public SceneNode? rightPlace => waiting ? places[order[asked]] : null;

    /// <summary>Whether a phrase waits for its piece: only then does the piece move and the places take it.</summary>
    public bool waiting => asked < length && float.IsNaN(nextAt);

    public override void onBegin()
    {
        random = service<WordDraws>().random;
        var found = new List<(SceneNode place, int stage)>();
        pieces = new SceneNode?[stages.childCount];
        homes = new Vec3[stages.childCount];
        for (int s = 0; s < stages.childCount; s++)
        {
            var stage = stages.childAt(s);
            for (int c = 0; c < stage.childCount; c++)
            {
                var child = stage.childAt(c);
                if (child.firstAttached<put_piece>() is not null) { pieces[s] = child; homes[s] = child.localPosition; }
                else if (child.name == "places")
                    for (int p = 0; p < child.childCount; p++) found.Add((child.childAt(p), s));
            }
        }
        places = new SceneNode[found.Count];
        stageOf = new int[found.Count];
        asks = new SoundEmitter?[found.Count];
        wholes = new SoundEmitter?[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            (places[i], stageOf[i]) = found[i];
            foreach (var voice in places[i].allAttached<SoundEmitter>())
            {
                if (!voice.voice) continue;
                if (asks[i] is null) asks[i] = voice;
                else wholes[i] ??= voice;
            }
        }
        order = new int[found.Count];
        length = Math.Clamp(phrases, 0, found.Count);
        startRound(firstPhraseAfter);
    }

    public override void onFrame()
    {
        if (due(nextAt))
        {
            nextAt = float.NaN;
            asked++;
            if (asked >= length) finish();
            else { show(); say(); }
        }
        if (due(sayAt))
        {
            sayAt = float.NaN;
            say();
        }
        if (!float.IsNaN(nextAt)) needFrameAt(nextAt);
        if (!float.IsNaN(sayAt)) needFrameAt(sayAt);
    }

    /// <summary>The speaker: the phrase again.</summary>
    public void say_again()
    {
        if (!waiting) return;
        sayAt = float.NaN;
        say();
    }

    public void new_round()
    {
        if (asked < length) return;
        startRound(NewRoundAfter);
    }

    /// <summary>The piece was let go with its middle at <paramref name="at"/>: right, wrong, or nowhere.</summary>
    public void dropped(SceneNode piece, Vec2 at)
    {
        if (!waiting) return;
        int stage = stageOf[order[asked]];
        int nearest = -1;
        float best = Reach * Reach;
        for (int i = 0; i < places.Length; i++)
        {
            if (stageOf[i] != stage) continue;
            var d = (Vec2)places[i].worldPosition - at;
            float dd = d.x * d.x + d.y * d.y;
            if (dd <= best) { best = dd; nearest = i; }
        }
        if (nearest == order[asked])
        {
            right(piece);
            return;
        }
        var from = piece.worldPosition;
        piece.localPosition = homes[stage];
        piece.glideFrom(from);
        if (nearest < 0) return;
        misses++;
        tryAgain.play();
        sayAt = frameTime + AgainAfter;
        if (misses >= MissesBeforeGlow) places[order[asked]].firstAttached<Glow>()?.light(true);
    }

    void startRound(float firstIn)
    {
        panel.setActiveFlag(false);
        stages.setActiveFlag(true);
        hear?.setActiveFlag(true);
        if (progress is not null)
            for (int i = 0; i < progress.childCount; i++) progress.childAt(i).firstAttached<Glow>()?.light(false);
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        asked = 0;
        nextAt = float.NaN;
        if (length == 0) { finish(); return; }
        show();
        sayAt = frameTime + firstIn;
    }

    /// <summary>The phrase's thing alone on screen, its piece at home, no place lit.</summary>
    void show()
    {
        misses = 0;
        int stage = stageOf[order[asked]];
        for (int s = 0; s < stages.childCount; s++)
        {
            stages.childAt(s).setActiveFlag(s == stage);
            if (pieces[s] is { } piece) piece.localPosition = homes[s];
        }
        foreach (var place in places)
        {
            place.firstAttached<Glow>()?.light(false);
            if (place.childCount > 0) place.childAt(0).setActiveFlag(false);
        }
    }

    void right(SceneNode piece)
    {
        var place = places[order[asked]];
        sayAt = float.NaN;
        piece.worldPosition = place.worldPosition;
        place.firstAttached<Glow>()?.light(false);
        if (place.childCount > 0) place.childAt(0).setActiveFlag(true);
        piece.firstAttached<BurstEffect>()?.play();
        wholes[order[asked]]?.play();
        if (progress is not null && asked < progress.childCount) progress.childAt(asked).firstAttached<Glow>()?.light(true);
        nextAt = frameTime + NextAfter;
    }

    void finish()
    {
        stages.setActiveFlag(false);
        hear?.setActiveFlag(false);
        panel.setActiveFlag(true);
        if (celebrations++ > 0)
        {
            panel.firstAttached<SoundEmitter>()?.play();
            panel.firstAttached<BurstEffect>()?.play();
        }
    }

    void say() => asks[order[asked]]?.play();

    bool due(float at) => !float.IsNaN(at) && frameTime >= at - 1e-4f;
}
