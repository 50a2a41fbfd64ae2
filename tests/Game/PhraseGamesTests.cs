/*
 * Drives the shipped phrase, counting, pairs and put-it-there scenes in a headless host and checks
 * what is shown, lit and said after each input. The starting helpers load a scene with seeded
 * draws and move time on to where play can begin; small finders then read the right answer from
 * the sounds played or from the game component, so the tests need not know the draws. A typical
 * step notes how many clips or bursts there are, acts, and looks only at those added since, so a
 * sound still due must be waited out before the count is noted.
 */
namespace Pebblonia.Tests.Game;

/// <summary>
/// The phrase games, played through the shipped scenes with their draws seeded: "Which one?" (Opposites) and
/// "Where is it?" (WhereIs), where the game says a phrase and the child taps its picture among pictures of one
/// drawing, and "How many?", where the child taps the number of a group and hears it counted. Each is played to its
/// round's end by finger, by keys and by one switch; what was asked is read from what was said, as a child hears it.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class PhraseGamesTests
{
    const string TryAgain = "sounds/try_again.wav";

    /// <summary>
    /// Seconds from a right pick to the next phrase said: one voice at a time, the next phrase waits for the right
    /// one said again, and a phrase takes up to about 3.5 s to say.
    /// </summary>
    const double PhraseSaid = 3.7;

    /// <summary>Seconds a question of "How many?" takes to say; a right tap while it speaks counts once it is over.</summary>
    const double QuestionSaid = 2.3;

    /// <summary>
    /// The number is how many pictures one screen must show. Only the finger test checks it; the
    /// key and switch tests share the data and ignore it.
    /// </summary>
    public static TheoryData<string, int> ListeningPhrases => new() { { "Opposites", 2 }, { "WhereIs", 3 } };

    static HeadlessHost start(string scene, int seed = 7, KeyValueStore? store = null)
    {
        // A fixed seed makes the draws repeat from run to run, so a failing round can be played
        // again. A test that needs settings passes its own store, filled beforehand.
        var host = Harness.shipped(scene, s => s.with(new WordDraws(seed)), store);
        host.frames();
        host.seconds(0.2);
        return host;
    }

    // ---- the phrases told apart by one word ----

    static HeadlessHost listening(string scene, int seed = 7)
    {
        var host = start(scene, seed);
        // The 0.2 s already spent in start come on top of this wait and carry it just past the
        // moment of the first phrase. The assertion after it is what lets asked take the path as
        // not null.
        host.seconds(host.node("game").firstAttached<listen_find>()!.firstWordAfter);
        Assert.NotNull(askedPath(host));
        return host;
    }

    /// <summary>
    /// Takes the latest sound that came from a picture, so the instruction or the try-again sound
    /// does not hide the phrase. It stays correct after a miss, because the phrase is then said
    /// again by the same picture.
    /// </summary>
    static string? askedPath(HeadlessHost host) => host.soundsPlayed.LastOrDefault(s => s.node.StartsWith("choices/")).node;

    static SceneNode asked(HeadlessHost host) => host.node(askedPath(host)!);

    /// <summary>
    /// Pictures sit two levels down, as choices/drawing/picture, so the grandparent is compared.
    /// Only the picture's own active flag is read, not that of its drawing.
    /// </summary>
    static List<SceneNode> shown(HeadlessHost host) =>
        SceneNodes.below(host.node("choices")).Where(n => n.parent!.parent == host.node("choices") && n.activeSelf).ToList();

    /// <summary>
    /// Single throws unless the node has exactly one voice emitter. That fits pictures and cards;
    /// the places of PutIt carry a second voice and go through askOf and wholeOf instead.
    /// </summary>
    static string clipOf(SceneNode choice) => choice.allAttached<SoundEmitter>().Single(s => s.voice).clip;

    /// <summary>
    /// The node must carry a Glow; on one without it this throws rather than answering false.
    /// </summary>
    static bool glowing(SceneNode n) => n.firstAttached<Glow>()!.lit;

    /// <summary>
    /// Wrong picks are made on the first phrase alone, and its star must light all the same. The
    /// other nine phrases are answered at once, so ten right picks end the round.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListeningPhrases))]
    public void a_round_of_ten_phrases_by_finger_with_wrong_picks_and_the_glow_after_two_ends_celebrated(string scene, int each)
    {
        var host = listening(scene);
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            Assert.False(host.node("winPanel").activeSelf);
            var right = asked(host);
            var on = shown(host);
            // One drawing's pictures, the phrase's among them, each a phrase of its own.
            Assert.Equal(each, on.Count);
            Assert.Contains(right, on);
            Assert.Single(on.Select(c => c.parent).Distinct());
            Assert.Equal(each, on.Select(clipOf).Distinct().Count());
            if (i == 0)
            {
                var other = on.First(c => c != right);
                // The first miss brings the try-again sound and, after WordAgainAfter, the phrase
                // once more, but no light. The second miss lights the right picture at once, with
                // no time passing in between.
                int before = host.clips().Count;
                host.clickNode(other.path);
                host.seconds(listen_find.WordAgainAfter + 0.1);
                Assert.Equal([TryAgain, clipOf(right)], host.clips().Skip(before));
                Assert.False(glowing(right));
                host.clickNode(other.path);
                Assert.True(glowing(right), "two misses light the way");
                // Lets the phrase repeated after the second miss be said before the clips are
                // counted below; otherwise it could be taken for the right pick's own sound.
                host.seconds(listen_find.WordAgainAfter + 0.1);
            }
            int said = host.clips().Count, bursts = host.burstsPlayed.Count;
            host.clickNode(right.path);
            Assert.Equal([clipOf(right)], host.clips().Skip(said));
            Assert.Equal(right.path, Assert.Single(host.burstsPlayed.Skip(bursts)).node);
            // Stars are numbered from one and the loop from zero, so the first right pick lights
            // progress/star1.
            Assert.True(host.node($"progress/star{i + 1}").firstAttached<Glow>()!.lit);
            seen.Add(right.path);
            // After the tenth pick this same wait gives the win panel time to come up.
            host.seconds(PhraseSaid);
        }
        // Ten different paths out of ten picks: no phrase is asked twice in a round.
        Assert.Equal(10, seen.Distinct().Count());
        Assert.True(host.node("winPanel").activeSelf);
        host.frames();
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);
        // Next leads on to the unit's pairs.
        host.clickNode("winPanel/next");
        Assert.Equal(scene == "Opposites" ? "Pairs2" : "PutIt", host.scene.name);
    }

    /// <summary>
    /// Plays without a single miss, so each press of Space must add just the right phrase to the
    /// clips.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListeningPhrases))]
    public void a_round_is_played_to_its_end_by_keys_alone(string scene, int _)
    {
        var host = listening(scene);
        host.key(FocusKey.Next);
        for (int i = 0; i < 10; i++)
        {
            var right = asked(host);
            // Steps the focus on until it stands on the right picture. The limit of 20 turns an
            // unreachable picture into a failure that names it instead of an endless loop.
            for (int step = 0; host.engine.focus != right; step++)
            {
                Assert.True(step < 20, $"the keys never reach {right.path}");
                host.key(FocusKey.Next);
            }
            int said = host.clips().Count;
            host.key(FocusKey.Space);
            Assert.Equal([clipOf(right)], host.clips().Skip(said));
            host.seconds(PhraseSaid);
        }
        Assert.True(host.node("winPanel").activeSelf);
    }

    /// <summary>
    /// Builds its own host because listening takes no store, and the scanning settings must be in
    /// the store before the scene starts. Space is the one switch: it picks whatever scanning
    /// stands on at that moment, so the test waits for the wrong picture first and the right one
    /// afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListeningPhrases))]
    public void one_switch_picks_the_phrase_when_scanning_reaches_it_and_a_wrong_one_when_it_stands_there(string scene, int _)
    {
        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, 500);
        var host = Harness.shipped(scene, s => s.with(new WordDraws(3)), store);
        host.frames();
        host.seconds(host.node("game").firstAttached<listen_find>()!.firstWordAfter + 0.2);
        var right = asked(host);
        var wrong = shown(host).First(c => c != right);
        waitFor(host, wrong);
        int said = host.clips().Count;
        host.key(FocusKey.Space);
        Assert.Equal([TryAgain], host.clips().Skip(said));
        // The repeated phrase has to be over and counted before the second pick, whose expected
        // list holds one clip only.
        host.seconds(listen_find.WordAgainAfter + 0.1);
        waitFor(host, right);
        said = host.clips().Count;
        host.key(FocusKey.Space);
        Assert.Equal([clipOf(right)], host.clips().Skip(said));
    }

    static void waitFor(HeadlessHost host, SceneNode wanted)
    {
        // Looks at the focus each quarter of a second and gives up after 60 s of waiting, which is
        // 240 looks. The caller must have scanning switched on, since nothing here moves the
        // focus.
        for (double waited = 0; host.engine.focus != wanted; waited += 0.25)
        {
            Assert.True(waited < 60, $"scanning never reached {wanted.path}");
            host.idleSeconds(0.25);
        }
    }

    /// <summary>On the first visit a hand shows the way: to the picture the first phrase names, or onto a card.</summary>
    [Fact]
    public void the_first_visit_shows_a_hand_on_the_right_picture_and_on_a_card()
    {
        var host = listening("Opposites");
        var hint = host.node("hint");
        Assert.True(hint.activeInHierarchy);
        // Only the horizontal distance is checked, within half a unit, so the hand may stand above
        // or below the picture. On the cards both axes must agree to 0.01.
        Assert.True(MathF.Abs(hint.worldPosition.x - asked(host).worldPosition.x) < 0.5f, "the hand is not at the picture asked for");
        var pairs = start("Pairs1");
        Assert.True(pairs.node("hint").activeInHierarchy);
        var at = (Vec2)pairs.node("hint").worldPosition;
        Assert.Contains(cards(pairs), c => MathF.Abs(c.worldPosition.x - at.x) < 0.01f && MathF.Abs(c.worldPosition.y - at.y) < 0.01f);
    }

    // ---- how many ----

    static HeadlessHost counting(int seed = 7)
    {
        // Does not go through start, whose extra 0.2 s would blur the timing checked here. The
        // question is pinned from both sides: 0.1 s before firstQuestionAfter the instruction is
        // still the only clip, and 0.2 s later the question has been added.
        var host = Harness.shipped("HowMany", s => s.with(new WordDraws(seed)));
        host.frames(2);
        // The group is there at once; its question waits for the instruction to end.
        Assert.InRange(game(host).shownCount, 1, 10);
        Assert.Equal([host.node("speaker").firstAttached<SoundEmitter>()!.clip], host.clips());
        host.seconds(game(host).firstQuestionAfter - 0.1);
        Assert.Single(host.clips());
        host.seconds(0.2);
        Assert.StartsWith("sounds/how_many_", host.clips()[^1]);
        return host;
    }

    static how_many game(HeadlessHost host) => host.node("game").firstAttached<how_many>()!;

    /// <summary>
    /// Things lie at things/plural/thing. The whole chain of parents must be active here, so the
    /// things of a hidden group are left out even if their own flag is on.
    /// </summary>
    static List<SceneNode> things(HeadlessHost host) =>
        SceneNodes.below(host.node("things")).Where(n => n.parent!.parent == host.node("things") && n.activeInHierarchy).ToList();

    static SceneNode tile(HeadlessHost host, int number)
    {
        // tileNumber counts from zero and the node names from one: index 0 is tiles/tile1. Hidden
        // tiles are passed over, and a number on no visible tile throws instead of giving a wrong
        // node.
        for (int t = 0; t < 3; t++)
            if (game(host).tileNumber(t) == number && host.node($"tiles/tile{t + 1}").activeSelf) return host.node($"tiles/tile{t + 1}");
        throw new InvalidOperationException($"no tile shows {number}");
    }

    /// <summary>
    /// Does not look at whether the tile is active, so call it while all three are up, before the
    /// right one is tapped.
    /// </summary>
    static SceneNode wrongTile(HeadlessHost host) =>
        Enumerable.Range(1, 3).Select(t => host.node($"tiles/tile{t}")).First(t => t != tile(host, game(host).shownCount));

    /// <summary>
    /// The word for n is at n - 1, so three is at index 2. The twenty entries cover the whole range
    /// of counts the round test accepts, and the words are parts of clip names.
    /// </summary>
    static readonly string[] numberWords = ["one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty"];

    /// <summary>Taps the right tile and waits while the group is counted and the next one comes; returns what was said.</summary>
    static List<string> answer(HeadlessHost host, Action<SceneNode> press)
    {
        // Read before the press, because shownCount belongs to the next group once the wait below
        // is over.
        int n = game(host).shownCount;
        int said = host.clips().Count;
        press(tile(host, n));
        // The wait grows with the group: for n = 3 it is three count steps, then the pause before
        // the whole phrase, the pause before the next group and a small margin.
        host.seconds(n * how_many.CountStep + how_many.WholeAfter + how_many.NextAfter + 0.1);
        return host.clips().Skip(said).ToList();
    }

    /// <summary>
    /// Each first tap is right, so the round crosses RightBeforeBigNumbers as early as it can, and
    /// the two ranges checked at the end meet exactly there.
    /// </summary>
    [Fact]
    public void a_round_counts_each_group_aloud_and_asks_small_numbers_before_the_numbers_past_ten()
    {
        var host = counting();
        var asked = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // Lets the question finish. A tap made while it speaks would start the counting late,
            // and the checks after each CountStep would be out of step.
            host.seconds(QuestionSaid);
            int n = game(host).shownCount;
            asked.Add(n);
            Assert.InRange(n, 1, 20);
            var group = things(host);
            Assert.Equal(n, group.Count);
            // The parent node is named with the plural that the clip names use, so the picture
            // group and the spoken question are checked against each other.
            string plural = group[0].parent!.name;
            Assert.Equal($"sounds/how_many_{plural}.wav", host.clips().Last(c => c.StartsWith("sounds/how_many_")));
            // Three different numbers, the right one among them.
            var numbers = Enumerable.Range(0, 3).Select(game(host).tileNumber).ToList();
            Assert.Equal(3, numbers.Distinct().Count());
            Assert.Contains(n, numbers);

            var right = tile(host, n);
            int bursts = host.burstsPlayed.Count, said = host.clips().Count;
            host.clickNode(right.path);
            Assert.Equal(right.path, Assert.Single(host.burstsPlayed.Skip(bursts)).node);
            // A right tap leaves one tile on screen; the other two go.
            Assert.Single(Enumerable.Range(1, 3), t => host.node($"tiles/tile{t}").activeSelf);
            // Counted one by one, each thing lit as its number is said, then the whole.
            for (int k = 1; k <= n; k++)
            {
                host.seconds(how_many.CountStep);
                Assert.Equal($"sounds/say_count_{numberWords[k - 1]}.wav", host.clips()[^1]);
                // After k steps exactly k things are lit: those counted stay lit, and none lights
                // early.
                Assert.Equal(k, group.Count(glowing));
            }
            host.seconds(how_many.WholeAfter);
            // One thing is named in the singular by dropping the last letter: with a group called
            // cats and n = 1 the clip is sounds/one_cat.wav.
            string whole = n == 1 ? plural[..^1] : plural;
            Assert.Equal($"sounds/{numberWords[n - 1]}_{whole}.wav", host.clips()[^1]);
            // One clip for each number and one for the whole: a group of 4 adds 5.
            Assert.Equal(n + 1, host.clips().Count - said);
            host.seconds(how_many.NextAfter + 0.05);
        }
        // Five right at the first tap among the numbers to ten, then the numbers past ten; none twice.
        Assert.All(asked.Take(how_many.RightBeforeBigNumbers), n => Assert.InRange(n, 1, 10));
        Assert.All(asked.Skip(how_many.RightBeforeBigNumbers), n => Assert.InRange(n, 11, 20));
        Assert.Equal(10, asked.Distinct().Count());
        Assert.True(host.node("winPanel").activeSelf);
        Assert.False(host.node("tiles").activeSelf);
        Assert.False(host.node("hear").activeSelf);
        host.frames();
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);
        host.clickNode("winPanel/next");
        Assert.Equal("Pairs1", host.scene.name);
    }

    /// <summary>
    /// Each group is missed twice before it is answered. Ten right answers are given in all, yet
    /// none at the first tap, which is why the range stays 1 to 10 in each turn of the loop.
    /// </summary>
    [Fact]
    public void a_wrong_number_says_the_question_again_two_light_the_right_tile_and_the_big_numbers_wait_for_right_first_taps()
    {
        var host = counting();
        for (int i = 0; i < 10; i++)
        {
            host.seconds(QuestionSaid);
            int n = game(host).shownCount;
            Assert.InRange(n, 1, 10);
            var right = tile(host, n);
            var other = wrongTile(host);
            int said = host.clips().Count;
            host.clickNode(other.path);
            Assert.Equal([TryAgain], host.clips().Skip(said));
            host.seconds(how_many.AgainAfter + 0.1);
            // Exactly two clips since the tap: the try-again sound and the question repeated after
            // AgainAfter.
            Assert.Equal(2, host.clips().Count - said);
            Assert.StartsWith("sounds/how_many_", host.clips()[^1]);
            Assert.False(glowing(right));
            host.clickNode(other.path);
            Assert.True(glowing(right));
            // Two misses light the right tile but take none away; the child still chooses among
            // three.
            Assert.Equal(3, Enumerable.Range(1, 3).Count(t => host.node($"tiles/tile{t}").activeSelf));
            host.seconds(how_many.AgainAfter + 0.1);
            answer(host, t => host.clickNode(t.path));
        }
        // No number was right at the first tap, so the whole round kept to the numbers up to ten.
        Assert.True(host.node("winPanel").activeSelf);
    }

    [Fact]
    public void a_round_is_counted_to_its_end_by_keys_and_a_question_answered_by_one_switch()
    {
        var host = counting();
        host.key(FocusKey.Next);
        for (int i = 0; i < 10; i++)
        {
            host.seconds(QuestionSaid);
            // answer works out the right tile and hands it to this callback, which only has to
            // bring the focus there and press Space. That no try-again sound is among the clips
            // shows that the press landed on that tile.
            var said = answer(host, right =>
            {
                for (int step = 0; host.engine.focus != right; step++)
                {
                    Assert.True(step < 20, $"the keys never reach {right.path}");
                    host.key(FocusKey.Next);
                }
                host.key(FocusKey.Space);
            });
            Assert.DoesNotContain(TryAgain, said);
        }
        Assert.True(host.node("winPanel").activeSelf);

        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, 500);
        var scanned = Harness.shipped("HowMany", s => s.with(new WordDraws(5)), store);
        scanned.frames();
        scanned.seconds(game(scanned).firstQuestionAfter + QuestionSaid);
        int n = game(scanned).shownCount;
        // The wanted tile is looked up before the press, while all the tiles are still up. After
        // it, one count step is enough to hear the first number.
        waitFor(scanned, tile(scanned, n));
        int before = scanned.clips().Count;
        scanned.key(FocusKey.Space);
        scanned.seconds(how_many.CountStep + 0.05);
        Assert.Equal("sounds/say_count_one.wav", scanned.clips().Skip(before).First());
    }

    /// <summary>Frames while a game waits for the child (after a wrong pick, with two cards up, with a piece held) allocate nothing.</summary>
    [Theory]
    [InlineData("HowMany")]
    [InlineData("Pairs3")]
    [InlineData("PutIt")]
    public void waiting_for_the_child_allocates_nothing_from_frame_to_frame(string scene)
    {
        var host = start(scene);
        host.seconds(3);
        switch (scene)
        {
            // Each case leaves its game waiting in the middle of something: a wrong tile tapped
            // and the question said again, or the first cards of two different pairs turned up, or
            // the piece pressed and dragged but not let go.
            case "HowMany": host.clickNode(wrongTile(host).path); host.seconds(how_many.AgainAfter + 0.1); break;
            case "Pairs3": host.clickNode(pairsIn(host)[0].a.path); host.clickNode(pairsIn(host)[1].a.path); break;
            case "PutIt":
                var piece = pieceOf(host);
                host.press((Vec2)piece.worldPosition);
                host.dragTo((Vec2)piece.worldPosition + new Vec2(0.5f, 0.5f));
                break;
        }
        // Three frames take up whatever the input itself allocates, so the thirty measured ones
        // are plain waiting. The counter covers the current thread only.
        host.frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Nothing of a phrase game is kept between runs: playing each writes no setting.</summary>
    [Fact]
    public void playing_each_phrase_game_writes_no_setting()
    {
        string folder = Directory.CreateTempSubdirectory("pebblonia-phrases-").FullName;
        string settings = Path.Combine(folder, "settings.json");
        try
        {
            // One store backed by a file serves all five scenes, so a setting written by any of
            // them would leave the file behind.
            var store = new KeyValueStore(settings, new Log());
            foreach (var scene in new[] { "HowMany", "Opposites", "WhereIs", "PutIt", "Pairs1" })
            {
                var host = start(scene, store: store);
                host.seconds(20);
                // Only the Pairs1 cards are tapped; in the other scenes time simply passes. No
                // waits are needed between taps, since the two cards of a pair match and stay up.
                foreach (var (x, y) in scene == "Pairs1" ? pairsIn(host) : []) { host.clickNode(x.path); host.clickNode(y.path); }
                host.seconds(3);
                host.clickNode("home");
                Assert.Equal("main", host.scene.name);
            }
            Assert.False(File.Exists(settings));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // ---- pairs ----

    public static TheoryData<string, int, bool> PairScenes => new() { { "Pairs1", 4, false }, { "Pairs2", 6, false }, { "Pairs3", 8, true } };

    static pairs_game pairsOf(HeadlessHost host) => host.node("game").firstAttached<pairs_game>()!;

    static List<SceneNode> cards(HeadlessHost host) => Enumerable.Range(0, host.node("cards").childCount).Select(host.node("cards").childAt).ToList();

    /// <summary>
    /// The first child of a card is its face, switched on only while the card is turned up.
    /// </summary>
    static bool faceUp(SceneNode card) => card.childAt(0).activeSelf;

    /// <summary>The cards by the word they say, two a word.</summary>
    static List<(SceneNode a, SceneNode b)> pairsIn(HeadlessHost host) =>
        cards(host).GroupBy(clipOf).Select(g => (g.First(), g.Last())).ToList();

    /// <summary>
    /// Takes one deliberate miss first and then finds each pair, so the turn count ends one above
    /// the number of pairs.
    /// </summary>
    [Theory]
    [MemberData(nameof(PairScenes))]
    public void cards_turn_and_say_their_word_a_pair_stays_up_two_others_turn_back_and_the_round_ends_in_stars(string scene, int count, bool printed)
    {
        var host = start(scene);
        var pairs = pairsIn(host);
        Assert.Equal(count, pairs.Count);
        // pairsIn takes the first and last card of a word, which would be the same node if a word
        // had only one card; this catches a card with no partner.
        Assert.All(pairs, p => Assert.NotSame(p.a, p.b));
        Assert.DoesNotContain(cards(host), faceUp);
        // In the last level a picture and its printed word make a pair; before it, one picture twice.
        Assert.All(pairs, p => Assert.Equal(printed, p.a.childAt(0).childAt(0).firstAttached<TextLabel>() is not null
            || p.b.childAt(0).childAt(0).firstAttached<TextLabel>() is not null));

        // Two that do not match: each says its word, both stay up a moment, then turn back; nothing turns meanwhile.
        var (a, _) = pairs[0];
        // d is the partner of c, so tapping it as the third card would make a pair if the tap were
        // taken.
        var (c, d) = pairs[1];
        int said = host.clips().Count;
        host.clickNode(a.path);
        host.clickNode(c.path);
        Assert.Equal([clipOf(a), clipOf(c)], host.clips().Skip(said));
        Assert.True(faceUp(a) && faceUp(c));
        host.clickNode(d.path);
        Assert.False(faceUp(d), "a third card turned while two were up");
        host.seconds(pairs_game.TurnBackAfter + 0.05);
        Assert.False(faceUp(a) || faceUp(c));
        // A turn is two cards; the refused third tap adds none.
        Assert.Equal(1, pairsOf(host).turnsTaken);

        // Each pair found: both stay up and sparkle. A face-up card tapped again does nothing.
        foreach (var (x, y) in pairs)
        {
            // The first card is tapped twice on purpose. The second tap must neither turn it back
            // nor count as the second card of the turn, and the bursts must come from both cards,
            // in the order they were turned.
            int bursts = host.burstsPlayed.Count;
            host.clickNode(x.path);
            host.clickNode(x.path);
            host.clickNode(y.path);
            Assert.True(faceUp(x) && faceUp(y));
            Assert.Equal([x.path, y.path], host.burstsPlayed.Skip(bursts).Select(b => b.node));
            host.seconds(pairs_game.TurnBackAfter + 0.05);
            Assert.True(faceUp(x) && faceUp(y));
        }
        // With 4 pairs that is 5 turns, the first being the miss above.
        Assert.Equal(count + 1, pairsOf(host).turnsTaken);
        host.seconds(pairs_game.FinishAfter);
        Assert.True(host.node("winPanel").activeSelf);
        Assert.True(host.node("result").activeSelf);
        Assert.Equal($"{count + 1} turns", host.node("result/turns").firstAttached<TextLabel>()!.text);
        // One miss still earns all three stars.
        Assert.Equal(3, Enumerable.Range(1, 3).Count(i => glowing(host.node($"result/star{i}"))));
        host.frames();
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);
    }

    [Fact]
    public void many_turns_still_earn_a_star_and_a_new_round_lays_the_cards_out_afresh_face_down()
    {
        // The limits for four pairs: 6 turns keep three stars, 7 drop to two, and 8 still give
        // two. Even 40 turns leave one star, not none.
        Assert.Equal(3, pairs_game.starsFor(6, 4));
        Assert.Equal(2, pairs_game.starsFor(7, 4));
        Assert.Equal(2, pairs_game.starsFor(8, 4));
        Assert.Equal(1, pairs_game.starsFor(40, 4));

        var host = start("Pairs3");
        // Writes down card names with their places to one decimal, in child order, so two layouts
        // can be compared as text.
        string layout() => string.Join(" ", cards(host).Select(c => $"{c.name}@{c.localPosition.x:0.0},{c.localPosition.y:0.0}"));
        string first = layout();
        // Every wrong pair first: the most turns a child can take without a lucky guess.
        var pairs = pairsIn(host);
        // Turns up the first cards of neighbouring pairs, which never match. Eight pairs give
        // seven such turns, and each must run past TurnBackAfter or the next taps would be
        // ignored.
        for (int i = 0; i + 1 < pairs.Count; i++)
        {
            host.clickNode(pairs[i].a.path);
            host.clickNode(pairs[i + 1].a.path);
            host.seconds(pairs_game.TurnBackAfter + 0.05);
        }
        for (int round = 0; round < 3; round++)
            foreach (var (x, y) in pairs)
            {
                host.clickNode(x.path);
                // The partner comes from another pair: for the first pair that is the second
                // pair's card, for the rest the first pair's. Three rounds of eight add 24 misses,
                // so with the 7 before and the 8 matches to come the round takes 39 turns.
                host.clickNode(pairs.First(p => p.a != x).a.path);
                host.seconds(pairs_game.TurnBackAfter + 0.05);
            }
        foreach (var (x, y) in pairs) { host.clickNode(x.path); host.clickNode(y.path); }
        host.seconds(pairs_game.FinishAfter);
        Assert.True(host.node("winPanel").activeSelf);
        Assert.Equal(1, Enumerable.Range(1, 3).Count(i => glowing(host.node($"result/star{i}"))));

        // The unit's last game: Next plays again, every card face down, laid out afresh on the same places.
        host.clickNode("winPanel/next");
        Assert.Equal("Pairs3", host.scene.name);
        Assert.False(host.node("winPanel").activeSelf);
        Assert.DoesNotContain(cards(host), faceUp);
        Assert.NotEqual(first, layout());
        // Sorted by place, the positions must equal those of a freshly loaded scene: a new round
        // moves cards among the same places and makes up no new ones.
        Assert.Equal(cards(host).Select(c => c.localPosition).OrderBy(p => p.x).ThenBy(p => p.y),
            Harness.shipped("Pairs3").scene.nodeAt("cards")!.children.Select(c => c.localPosition).OrderBy(p => p.x).ThenBy(p => p.y));
    }

    [Fact]
    public void a_round_of_pairs_is_played_by_keys_and_a_card_turned_by_one_switch()
    {
        var host = start("Pairs1");
        host.key(FocusKey.Next);
        // Brings the focus to the card by keys and turns it with Space; a card not reached in 30
        // steps fails the test by name.
        void press(SceneNode card)
        {
            for (int step = 0; host.engine.focus != card; step++)
            {
                Assert.True(step < 30, $"the keys never reach {card.path}");
                host.key(FocusKey.Next);
            }
            host.key(FocusKey.Space);
        }
        foreach (var (x, y) in pairsIn(host)) { press(x); press(y); Assert.True(faceUp(x) && faceUp(y)); }
        host.seconds(pairs_game.FinishAfter);
        Assert.True(host.node("winPanel").activeSelf);

        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, 500);
        var scanned = Harness.shipped("Pairs2", s => s.with(new WordDraws(2)), store);
        scanned.frames();
        // Any card will do, as a first card has no right or wrong; it only has to turn and say its
        // word.
        var card = cards(scanned)[3];
        waitFor(scanned, card);
        scanned.key(FocusKey.Space);
        Assert.True(faceUp(card));
        Assert.Equal(clipOf(card), scanned.clips()[^1]);
    }

    // ---- where is it, by hand ----

    static HeadlessHost putting(int seed = 7, KeyValueStore? store = null)
    {
        var host = start("PutIt", seed, store);
        // The first phrase must have been said before a test compares the last clip with the
        // place.
        host.seconds(putGame(host).firstPhraseAfter);
        return host;
    }

    static put_where putGame(HeadlessHost host) => host.node("game").firstAttached<put_where>()!;

    /// <summary>
    /// Changes when the next phrase comes, so tests read it before they drop the piece.
    /// </summary>
    static SceneNode rightPlace(HeadlessHost host) => putGame(host).rightPlace!;

    /// <summary>
    /// From a place such as stages/box/places/in, two parents up is the stage box, and the piece is
    /// the one node below it with a put_piece. Single throws if there is none or more than one.
    /// </summary>
    static SceneNode pieceOf(HeadlessHost host) =>
        SceneNodes.below(rightPlace(host).parent!.parent!).Single(n => n.firstAttached<put_piece>() is not null);

    /// <summary>
    /// A place has two voices told apart by their order alone: the first asks for it, the second
    /// says the whole phrase once the piece is there.
    /// </summary>
    static string askOf(SceneNode place) => place.allAttached<SoundEmitter>().First(s => s.voice).clip;

    static string wholeOf(SceneNode place) => place.allAttached<SoundEmitter>().Where(s => s.voice).ElementAt(1).clip;

    /// <summary>
    /// All the misses happen on the first phrase: a wrong place, a drop over nothing, then a second
    /// wrong place. The glow after the last shows that the drop in between was not counted.
    /// </summary>
    [Fact]
    public void a_round_of_ten_phrases_by_drag_with_wrong_places_a_drop_elsewhere_and_the_glow_after_two_misses()
    {
        var host = putting();
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var place = rightPlace(host);
            var piece = pieceOf(host);
            // Kept before any drag, both as the start of each later drag and as the spot the piece
            // must return to.
            var home = piece.worldPosition;
            // The phrase said is its place's, and only its thing stands on screen.
            Assert.Equal(askOf(place), host.clips()[^1]);
            Assert.Single(Enumerable.Range(0, host.node("stages").childCount), s => host.node("stages").childAt(s).activeSelf);
            if (i == 0)
            {
                var wrong = SceneNodes.below(place.parent!).First(p => p != place);
                int before = host.clips().Count;
                host.drag((Vec2)home, (Vec2)wrong.worldPosition);
                // Time for the piece to go back; the phrase is said again only after the further
                // wait for AgainAfter.
                host.seconds(0.6);
                Assert.Equal(home, piece.worldPosition);
                host.seconds(put_where.AgainAfter);
                Assert.Equal([TryAgain, askOf(place)], host.clips().Skip(before));
                Assert.False(glowing(place));
                // Let go over nothing, it only goes back: no miss, no sound.
                before = host.clips().Count;
                host.drag((Vec2)home, new Vec2(-6.5f, 2f));
                host.seconds(1);
                Assert.Equal(home, piece.worldPosition);
                Assert.Empty(host.clips().Skip(before));
                // Let go a little off the middle of the wrong place, which must still count as a
                // miss.
                host.drag((Vec2)home, (Vec2)wrong.worldPosition + new Vec2(0.3f, -0.3f));
                Assert.True(glowing(place), "two misses light the way");
                // The piece has to be home again, since the next drag starts there, and the
                // repeated phrase has to be over before the clips are counted.
                host.seconds(put_where.AgainAfter + 0.6);
            }
            int said = host.clips().Count, bursts = host.burstsPlayed.Count;
            // Dropped off centre by 0.4 and 0.3, so the equal positions checked next show that the
            // piece was drawn onto its place, not just left where it fell.
            host.drag((Vec2)home, (Vec2)place.worldPosition + new Vec2(0.4f, 0.3f));
            // Right: on its place, a sparkle, the whole phrase.
            Assert.Equal(place.worldPosition.x, piece.worldPosition.x, 3);
            Assert.Equal(place.worldPosition.y, piece.worldPosition.y, 3);
            Assert.Equal(piece.path, Assert.Single(host.burstsPlayed.Skip(bursts)).node);
            Assert.Equal([wholeOf(place)], host.clips().Skip(said));
            // The light from the two misses goes out with the right drop.
            Assert.False(glowing(place));
            Assert.True(host.node($"progress/star{i + 1}").firstAttached<Glow>()!.lit);
            seen.Add(place.path);
            host.seconds(put_where.NextAfter + 0.05);
        }
        Assert.Equal(10, seen.Distinct().Count());
        Assert.True(host.node("winPanel").activeSelf);
        Assert.False(host.node("stages").activeSelf);
        host.frames();
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);
        host.clickNode("winPanel/next");
        Assert.Equal("Pairs3", host.scene.name);
    }

    /// <summary>
    /// A cat put in the box is drawn in it, the box's front over it, and a bird put behind the tree has the tree over
    /// it; put anywhere else (in front of the box, under the tree), nothing comes over the thing.
    /// </summary>
    [Fact]
    public void what_comes_over_a_thing_comes_only_once_it_is_put_in_the_box_or_behind_the_tree()
    {
        var fronts = new[] { "stages/box/places/in/front", "stages/tree/places/behind/front" };
        var seen = new HashSet<string>();
        // One round of ten need not ask for the places with a front, so three seeds are played.
        // The assertions after the loops make sure that the box and tree cases really came up.
        for (int seed = 1; seed <= 3; seed++)
        {
            var host = putting(seed);
            for (int i = 0; i < 10; i++)
            {
                var place = rightPlace(host);
                var piece = pieceOf(host);
                // Both fronts must be off before each drop, so a front left on from an earlier
                // phrase is caught here.
                Assert.All(fronts, f => Assert.False(host.node(f).activeSelf));
                host.drag((Vec2)piece.worldPosition, (Vec2)place.worldPosition);
                host.frames();
                seen.Add(place.path);
                // The list is in drawing order, and what is drawn later lies on top; a front must
                // therefore have a higher index than the piece.
                var drawn = host.drawn.Select(d => d.part.node).ToList();
                foreach (var f in fronts)
                {
                    var front = host.node(f);
                    // A front is a child of the place it covers, so it is due exactly when the
                    // piece was put in that place.
                    bool over = front.parent == place;
                    Assert.Equal(over, front.activeSelf);
                    if (over) Assert.True(drawn.IndexOf(front) > drawn.IndexOf(piece), $"{f} is drawn under {piece.path}");
                }
                host.seconds(put_where.NextAfter + 0.05);
            }
        }
        Assert.Contains("stages/box/places/in", seen);
        Assert.Contains("stages/box/places/in_front_of", seen);
        Assert.Contains("stages/tree/places/behind", seen);
    }

    static void focusOn(HeadlessHost host, SceneNode node)
    {
        // The focus is shown first, then stepped on with Next until it reaches the node, for at
        // most 20 steps.
        host.showFocus();
        for (int step = 0; host.engine.focus != node; step++)
        {
            Assert.True(step < 20, $"the keys never reach {node.path}");
            host.key(FocusKey.Next);
        }
    }

    /// <summary>
    /// Space lifts the piece, Right moves among the places and Enter puts it down. The last part
    /// does the same with Space alone, leaving the moving to scanning.
    /// </summary>
    [Fact]
    public void the_keys_carry_the_piece_among_its_things_places_and_one_switch_puts_it_in_the_right_one()
    {
        var host = putting();
        host.key(FocusKey.Next);
        for (int i = 0; i < 10; i++)
        {
            var place = rightPlace(host);
            var piece = pieceOf(host);
            focusOn(host, piece);
            host.key(FocusKey.Space);
            Assert.Same(piece, host.engine.carriedByKeys);
            // The thing's places are offered, not only the right one.
            var offered = new HashSet<SceneNode>();
            // Eight steps to the right go round the places at least once, and the set drops
            // repeats, so its size is the number of different places offered. It must equal the
            // number of places on the stage.
            for (int step = 0; step < 8; step++) { offered.Add(host.engine.focus!); host.key(FocusKey.Right); }
            Assert.Equal(place.parent!.childCount, offered.Count);
            if (i == 0)
            {
                while (host.engine.focus == place) host.key(FocusKey.Right);
                int before = host.clips().Count;
                // A wrong place ends the carrying, so after the wait the piece is found and lifted
                // again before the right place is looked for.
                host.pressEnter();
                host.frames(2);
                Assert.Equal(TryAgain, host.clips().Skip(before).First());
                host.seconds(put_where.AgainAfter + 0.6);
                focusOn(host, piece);
                host.key(FocusKey.Space);
            }
            // The loop above may have stopped on any place, so the right one is searched for from
            // there, within ten steps.
            for (int step = 0; host.engine.focus != place; step++)
            {
                Assert.True(step < 10, $"the keys never reach {place.path}");
                host.key(FocusKey.Right);
            }
            int said = host.clips().Count;
            host.pressEnter();
            // The drop is given two frames to be carried out before the clips are read.
            host.frames(2);
            Assert.Equal([wholeOf(place)], host.clips().Skip(said));
            host.seconds(put_where.NextAfter + 0.05);
            // The focus comes back to the piece of the next phrase by itself.
            if (i < 9) Assert.Same(pieceOf(host), host.engine.focus);
        }
        Assert.True(host.node("winPanel").activeSelf);

        var store = new KeyValueStore();
        store.writeInt(Engine.ScanningKey, 1);
        store.writeInt(Engine.ScanIntervalKey, 500);
        var scanned = putting(4, store);
        // Found before the piece is lifted. The first Space picks the piece up, after which
        // scanning must reach the place, and the second puts it there.
        var right = rightPlace(scanned);
        waitFor(scanned, pieceOf(scanned));
        scanned.key(FocusKey.Space);
        waitFor(scanned, right);
        int was = scanned.clips().Count;
        scanned.key(FocusKey.Space);
        scanned.frames(2);
        Assert.Equal([wholeOf(right)], scanned.clips().Skip(was));
    }
}
