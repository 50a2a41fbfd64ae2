namespace Pebblonia.Game;

/// <summary>
/// "Pairs", a memory game: cards lie face down; a tap turns one and says its word. Two cards that say the same word
/// stay up with a sparkle; two that do not turn back after <see cref="TurnBackAfter"/>, and until then no other card
/// turns. Once every pair is up the round ends celebrated, its turns shown as one to three stars (never none) with
/// their number. Each card's face is its first child and its back its second; its word is its voice. A new round lays
/// the cards out afresh on the same places. The node's hit area catches every press, as in "Listen and find".
/// </summary>
public sealed class pairs_game : NodeScript
{
    /// <summary>Seconds two cards that do not match stay up.</summary>
    public const float TurnBackAfter = 1.4f;

    /// <summary>Seconds from the last pair to the celebration: time to see it sparkle.</summary>
    public const float FinishAfter = 1.2f;

    public const float NewRoundAfter = 0.3f;

    /// <summary>The cards, each with its face and back as its first two children, a hit area, a voice and a burst.</summary>
    [SceneField] public SceneNode cards = null!;

    [SceneField] public SceneNode panel = null!;

    /// <summary>What the celebration shows of the round: three stars as its first children, lit as earned, and a label.</summary>
    [SceneField] public SceneNode result = null!;

    SceneNode[] all = [];
    string[] words = [];
    Vec3[] places = [];
    int[] order = [];
    bool[] up = [];
    Random random = null!;
    int first = -1, second = -1, turns, found, celebrations;
    bool pickedOnPress;
    float backAt = float.NaN, finishAt = float.NaN;

    /// <summary>Turns taken this round: two cards turned make one.</summary>
    public int turnsTaken => turns;

    /// <summary>Stars a round of this many turns earns: three up to one turn a pair and two more, two up to two turns a pair, else one.</summary>
    public static int starsFor(int turns, int pairs) => turns <= pairs + 2 ? 3 : turns <= 2 * pairs ? 2 : 1;

    public override void onBegin()
    {
        random = service<WordDraws>().random;
        int n = cards.childCount;
        all = new SceneNode[n];
        words = new string[n];
        places = new Vec3[n];
        order = new int[n];
        up = new bool[n];
        for (int i = 0; i < n; i++)
        {
            all[i] = cards.childAt(i);
            places[i] = all[i].localPosition;
            words[i] = ListenChoices.wordOf(all[i])?.clip ?? "";
        }
        startRound();
    }

    public override void onFrame()
    {
        if (due(backAt))
        {
            backAt = float.NaN;
            show(first, false);
            show(second, false);
            first = second = -1;
        }
        if (due(finishAt))
        {
            finishAt = float.NaN;
            finish();
        }
        if (!float.IsNaN(backAt)) needFrameAt(backAt);
        if (!float.IsNaN(finishAt)) needFrameAt(finishAt);
    }

    public override void onPress()
    {
        int card = cardAt(pointerWorld());
        pickedOnPress = card >= 0;
        if (pickedOnPress) turn(card);
    }

    public override void onRelease()
    {
        if (pickedOnPress) return;
        int card = cardAt(pointerWorld());
        if (card >= 0) turn(card);
    }

    /// <summary>The celebration's Next in a unit's last game: the cards face down again, laid out afresh.</summary>
    public void new_round()
    {
        if (found * 2 < all.Length) return;
        startRound();
    }

    void startRound()
    {
        panel.setActiveFlag(false);
        result.setActiveFlag(false);
        cards.setActiveFlag(true);
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < all.Length; i++)
        {
            all[i].localPosition = places[order[i]];
            show(i, false);
        }
        first = second = -1;
        turns = found = 0;
        backAt = finishAt = float.NaN;
    }

    void turn(int card)
    {
        if (up[card] || !float.IsNaN(backAt) || !float.IsNaN(finishAt)) return;
        show(card, true);
        ListenChoices.wordOf(all[card])?.play();
        if (first < 0) { first = card; return; }
        second = card;
        turns++;
        if (words[first] != words[second])
        {
            backAt = frameTime + TurnBackAfter;
            return;
        }
        all[first].firstAttached<BurstEffect>()?.play();
        all[second].firstAttached<BurstEffect>()?.play();
        first = second = -1;
        if (++found * 2 >= all.Length) finishAt = frameTime + FinishAfter;
    }

    /// <summary>A card face up or down: its face (first child) or its back (second).</summary>
    void show(int card, bool faceUp)
    {
        if (card < 0) return;
        up[card] = faceUp;
        all[card].childAt(0).setActiveFlag(faceUp);
        all[card].childAt(1).setActiveFlag(!faceUp);
    }

    void finish()
    {
        int pairs = all.Length / 2, stars = starsFor(turns, pairs);
        for (int i = 0; i < 3 && i < result.childCount; i++) result.childAt(i).firstAttached<Glow>()?.light(i < stars);
        for (int i = 0; i < result.childCount; i++)
            if (result.childAt(i).firstAttached<TextLabel>() is { } label)
                label.setText(turns == 1 ? "1 turn" : $"{turns} turns");
        cards.setActiveFlag(false);
        result.setActiveFlag(true);
        panel.setActiveFlag(true);
        if (celebrations++ > 0)
        {
            panel.firstAttached<SoundEmitter>()?.play();
            panel.firstAttached<BurstEffect>()?.play();
        }
    }

    int cardAt(Vec2 world)
    {
        if (!cards.activeSelf) return -1;
        for (int i = 0; i < all.Length; i++)
            if (all[i].activeSelf && all[i].firstAttached<HitArea>() is { } area && area.contains(world)) return i;
        return -1;
    }

    Vec2 pointerWorld() => (Vec2)screenToWorld(pointerScreenPosition);

    bool due(float at) => !float.IsNaN(at) && frameTime >= at - 1e-4f;
}
