namespace Pebblonia.Tests.Game;

/// <summary>
/// "Listen and find": the game says a word, the child taps or drags onto its picture among a few. Driven through the
/// shipped scenes, with the draws seeded so that a round goes the same way every time; the word asked for is read
/// from what was said, as a child hears it.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class ListenAndFindTests
{
    const string TryAgain = "sounds/try_again.wav";

    public static TheoryData<string> ListenScenes => new(SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json")).names.Where(n => n.StartsWith("Listen")));

    /// <summary>A listening scene with its draws seeded, run until its first word has been said.</summary>
    static HeadlessHost start(string scene = "Listen1", int seed = 7, KeyValueStore? store = null)
    {
        var host = Harness.shipped(scene, s => s.with(new WordDraws(seed)), store);
        host.frames();
        host.seconds(game(host).firstWordAfter + 0.1);
        Assert.NotNull(askedNode(host));
        return host;
    }

    static listen_find game(HeadlessHost host) => host.node("game").firstAttached<listen_find>()!;

    /// <summary>Every picture of the scene, family by family.</summary>
    static List<SceneNode> all(HeadlessHost host)
    {
        var choices = host.node("choices");
        return Enumerable.Range(0, choices.childCount).Select(choices.childAt)
            .SelectMany(f => Enumerable.Range(0, f.childCount).Select(f.childAt)).ToList();
    }

    static List<SceneNode> shown(HeadlessHost host) => all(host).Where(c => c.activeSelf).ToList();

    static SoundEmitter word(SceneNode choice) => choice.allAttached<SoundEmitter>().Single(s => s.voice);

    /// <summary>The picture whose word was said last, or null before any word.</summary>
    static string? askedNode(HeadlessHost host) => host.soundsPlayed.LastOrDefault(s => s.node.StartsWith("choices/")).node;

    /// <summary>The picture asked for now: the game's own, since its word may still wait for the voice before it.</summary>
    static SceneNode asked(HeadlessHost host) => game(host).asking!;

    static SceneNode wrong(HeadlessHost host) => shown(host).First(c => c != asked(host));

    static bool glowing(SceneNode choice) => choice.firstAttached<Glow>()!.lit;

    static List<string> clipsSince(HeadlessHost host, int count) => host.clips().Skip(count).ToList();

    /// <summary>Taps the picture asked for and waits for the next word; returns the word found.</summary>
    static string findAsked(HeadlessHost host)
    {
        var right = asked(host);
        host.clickNode(right.path);
        host.seconds(listen_find.NextWordAfter);
        return right.name;
    }

    [Fact]
    public void a_round_of_ten_taps_asks_ten_different_words_sparkles_each_and_ends_in_the_celebration_whose_next_plays_again()
    {
        string folder = Directory.CreateTempSubdirectory("pebblonia-listen-").FullName;
        string settings = Path.Combine(folder, "settings.json");
        try
        {
            play(start(store: new KeyValueStore(settings, new Log())));
            // Nothing is kept between runs: two rounds wrote no setting.
            Assert.False(File.Exists(settings));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    static void play(HeadlessHost host)
    {
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            Assert.False(host.node("winPanel").activeSelf, $"the celebration came after {i} words");
            Assert.False(host.node($"progress/star{i + 1}").firstAttached<Glow>()!.lit);
            var right = asked(host);
            seen.Add(right.name);
            int said = host.clips().Count, bursts = host.burstsPlayed.Count;

            host.clickNode(right.path);
            // Right: the word said again, a sparkle on it, the others gone, its star lit.
            Assert.Equal([word(right).clip], clipsSince(host, said));
            Assert.Equal(right.path, Assert.Single(host.burstsPlayed.Skip(bursts)).node);
            Assert.Equal([right], shown(host));
            Assert.True(host.node($"progress/star{i + 1}").firstAttached<Glow>()!.lit);

            // A moment later the next word comes (or the celebration, after the tenth).
            host.seconds(listen_find.NextWordAfter - 0.1);
            Assert.Equal([right], shown(host));
            host.seconds(0.2);
        }
        Assert.Equal(10, seen.Distinct().Count());
        Assert.True(host.node("winPanel").activeSelf);
        Assert.Empty(shown(host));
        Assert.False(host.node("hear").activeSelf);
        host.frames();
        Assert.Equal("sounds/well_done.wav", host.clips()[^1]);

        // Next plays a new round of the same unit, its stars dark again; its end cheers again.
        host.clickNode("winPanel/next");
        Assert.False(host.node("winPanel").activeSelf);
        Assert.True(host.node("hear").activeSelf);
        Assert.DoesNotContain(Enumerable.Range(1, 10), i => host.node($"progress/star{i}").firstAttached<Glow>()!.lit);
        // The first word of the new round waits for the cheer to be over.
        host.seconds(Harness.VoiceSeconds);
        var again = new List<string>();
        for (int i = 0; i < 10; i++) again.Add(findAsked(host));
        Assert.Equal(10, again.Distinct().Count());
        Assert.NotEqual(seen, again);
        host.seconds(Harness.VoiceSeconds);
        Assert.Equal(2, host.clips().Count(c => c == "sounds/well_done.wav"));

        host.clickNode("winPanel/menu");
        Assert.Equal("main", host.scene.name);
    }

    [Fact]
    public void the_same_seed_asks_the_same_words_in_the_same_places_and_another_seed_others()
    {
        List<(string word, string places)> play(int seed)
        {
            var host = start(seed: seed);
            var round = new List<(string, string)>();
            for (int i = 0; i < 10; i++)
            {
                string places = string.Join(" ", shown(host).OrderBy(c => c.worldPosition.x).Select(c => c.name));
                round.Add((findAsked(host), places));
            }
            return round;
        }
        Assert.Equal(play(3), play(3));
        Assert.NotEqual(play(3), play(4));
    }

    [Fact]
    public void a_wrong_pick_plays_the_gentle_sound_then_the_word_and_a_second_makes_the_right_picture_glow()
    {
        var host = start();
        var right = asked(host);
        var other = wrong(host);
        Assert.False(glowing(right));

        int said = host.clips().Count;
        host.clickNode(other.path);
        Assert.Equal([TryAgain], clipsSince(host, said));
        host.seconds(listen_find.WordAgainAfter - 0.1);
        Assert.Equal([TryAgain], clipsSince(host, said));
        host.seconds(0.2);
        Assert.Equal([TryAgain, word(right).clip], clipsSince(host, said));
        Assert.False(glowing(right), "one wrong pick shows the way already");
        Assert.Equal(4, shown(host).Count);   // nothing was taken away: the child may try again

        host.clickNode(other.path);
        Assert.True(glowing(right));
        Assert.Single(all(host), glowing);
        Assert.Contains(host.drawn, d => d.part is Picture { image: "pictures/halo.png" } && d.part.node == right);
        host.seconds(listen_find.WordAgainAfter + 0.1);
        Assert.Equal([TryAgain, word(right).clip, TryAgain, word(right).clip], clipsSince(host, said));

        // Found at last, the next word starts afresh: no glow, and it takes two wrong picks again.
        host.clickNode(right.path);
        host.seconds(listen_find.NextWordAfter);
        Assert.NotEqual(right, asked(host));
        Assert.DoesNotContain(all(host), glowing);
        host.clickNode(wrong(host).path);
        Assert.DoesNotContain(all(host), glowing);
    }

    [Fact]
    public void a_wrong_pick_shakes_its_picture_gently_in_its_place_and_only_that_one()
    {
        var host = start();
        var right = asked(host);
        var other = wrong(host);
        var drawing = host.node(other.path + "/picture");
        var still = shown(host).Where(c => c != other).Select(c => host.node(c.path + "/picture")).ToList();
        var at = other.worldPosition;
        host.clickNode(other.path);
        var swings = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.frames();
            swings.Add(drawing.localPosition.x);
            Assert.All(still, d => Assert.Equal(0f, d.localPosition.x));
            Assert.Equal(at, other.worldPosition);   // the picture, and where a tap finds it, stay put
        }
        // To both sides, never far, and back at rest once it is over.
        Assert.InRange(swings.Max(), 0.05f, listen_find.ShakeReach);
        Assert.InRange(swings.Min(), -listen_find.ShakeReach, -0.03f);
        Assert.Equal(0f, drawing.localPosition.x);
        Assert.NotEqual(right, other);
    }

    /// <summary>
    /// Not a buzzer: low (few zero crossings, where a buzz is rich in high partials), easing in rather than striking,
    /// played softer than the words, and over before the word is said again.
    /// </summary>
    [Fact]
    public void the_gentle_sound_is_low_soft_and_over_before_the_word_comes_again()
    {
        var host = start();
        var emitter = host.node("game").firstAttached<SoundEmitter>()!;
        Assert.Equal(TryAgain, emitter.clip);
        Assert.True(emitter.volume < 1f, "played softer than the words");

        var (samples, rate) = pcm(Path.Combine(Repo.assets, TryAgain));
        Assert.True(samples.Length / (double)rate < listen_find.WordAgainAfter, $"lasts {samples.Length / (double)rate:0.00} s");
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        double perSecond = crossings / (samples.Length / (double)rate);
        Assert.True(perSecond < 2 * 500, $"{perSecond:0} zero crossings a second: not a low sound");
        int peak = samples.Max(v => Math.Abs((int)v));
        int onset = samples.Take(rate / 100).Max(v => Math.Abs((int)v));
        Assert.True(onset < peak / 2, "it starts at full strength, like a buzzer");
    }

    /// <summary>The samples of a 16-bit mono clip, and its rate.</summary>
    static (short[] samples, int rate) pcm(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int rate = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ") rate = BitConverter.ToInt32(bytes, at + 12);
            if (id == "data")
            {
                var samples = new short[size / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, size);
                return (samples, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} holds no sound");
    }

    [Fact]
    public void a_drag_from_between_the_pictures_counts_where_it_is_let_go_and_a_press_counts_at_once()
    {
        var host = start();
        var right = asked(host);
        int said = host.clips().Count;
        // From the grass below the pictures, onto the one asked for: nothing at the press, the pick where it is let go.
        host.press(new Vec2(right.worldPosition.x, -2.5f));
        host.dragTo(new Vec2(right.worldPosition.x, -1.5f));
        Assert.Empty(clipsSince(host, said));
        host.dragTo((Vec2)right.worldPosition);
        host.release();
        Assert.Equal([word(right).clip], clipsSince(host, said));
        Assert.Equal([right], shown(host));

        host.seconds(listen_find.NextWordAfter);
        right = asked(host);
        var other = wrong(host);
        said = host.clips().Count;
        // A press on a picture is the pick, before the finger lifts; dragged on and let go over the right one, the
        // same touch does not pick again.
        host.press((Vec2)other.worldPosition);
        Assert.Equal([TryAgain], clipsSince(host, said));
        host.dragTo((Vec2)right.worldPosition);
        host.release();
        Assert.Equal([TryAgain], clipsSince(host, said));
        Assert.Equal(4, shown(host).Count);

        // A drag that ends on nothing picks nothing.
        said = host.clips().Count;
        host.drag(new Vec2(0, -2.2f), new Vec2(0.1f, -2.6f));
        host.seconds(0.1);
        Assert.DoesNotContain(clipsSince(host, said), c => c != word(right).clip);
    }

    [Fact]
    public void the_speaker_by_the_pictures_says_the_word_again_and_only_that()
    {
        var host = start();
        var right = asked(host);
        for (int i = 0; i < 3; i++)
        {
            int said = host.clips().Count;
            host.clickNode("hear");
            Assert.Equal([word(right).clip], clipsSince(host, said));
        }
        Assert.Equal(right, asked(host));
        Assert.Equal(4, shown(host).Count);

        // Tapped while the word waits to be said after a wrong pick, it says it at once, and only once.
        int before = host.clips().Count;
        host.clickNode(wrong(host).path);
        host.clickNode("hear");
        host.seconds(listen_find.WordAgainAfter + 0.1);
        Assert.Equal([TryAgain, word(right).clip], clipsSince(host, before));
    }

    [Theory]
    [MemberData(nameof(ListenScenes))]
    public void the_house_leaves_in_the_middle_of_a_word(string scene)
    {
        var host = start(scene);
        host.clickNode(wrong(host).path);
        host.clickNode("home");
        Assert.Equal("main", host.scene.name);
    }

    /// <summary>
    /// Many words of every unit, over several rounds and seeds: each word's pictures stand apart on the screen, big
    /// enough for a small finger, and none says the same word or shows the same picture as another; a colour stands
    /// only with colours, since beside a red apple "red" has two answers.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListenScenes))]
    public void each_words_pictures_are_big_apart_distinct_and_of_one_family(string scene)
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            var host = start(scene, seed);
            var choices = all(host);
            Assert.Equal(choices.Count, choices.Select(c => word(c).clip).Distinct().Count());
            for (int round = 0; round < 2; round++)
            {
                for (int i = 0; i < 10; i++)
                {
                    var on = shown(host);
                    Assert.InRange(on.Count, 3, 4);
                    Assert.Contains(asked(host), on);
                    Assert.Single(on.Select(c => c.parent).Distinct());
                    Assert.Equal(on.Count, on.Select(c => word(c).clip).Distinct().Count());
                    Assert.Equal(on.Count, on.Select(picture).Distinct().Count());
                    foreach (var c in on)
                    {
                        var size = c.childAt(0).firstAttached<Picture>()!.size;
                        Assert.True(size.x >= 1.2f && size.y >= 1.2f, $"{c.path} is {size.x} across");
                        var area = c.firstAttached<HitArea>()!;
                        var p = (Vec2)c.worldPosition;
                        Assert.True(MathF.Abs(p.x) + area.size.x / 2 <= 8 && MathF.Abs(p.y) + area.size.y / 2 <= 4.5f, $"{c.path} reaches off the screen");
                        foreach (var d in on.Where(d => d != c))
                            Assert.True(MathF.Abs(p.x - d.worldPosition.x) >= area.size.x || MathF.Abs(p.y - d.worldPosition.y) >= area.size.y,
                                $"{c.path} and {d.path} take the same presses");
                    }
                    findAsked(host);
                }
                Assert.True(host.node("winPanel").activeSelf);
                host.clickNode("winPanel/next");
                host.seconds(Harness.VoiceSeconds);
            }
        }

        static string picture(SceneNode c) => c.childAt(0).firstAttached<Picture>()!.image;
    }

    /// <summary>
    /// The draws alone, over choices a scene could get wrong: "orange" twice (the colour and the fruit), two words
    /// with one picture, two that look alike, and a colour in a family of its own.
    /// </summary>
    [Fact]
    public void a_word_never_stands_with_one_that_says_its_word_or_shows_its_picture_and_a_place_without_one_stays_empty()
    {
        string[] clips = ["apple", "orange", "orange", "book", "read", "cat", "dog", "red"];
        string[] images = ["apple", "orange_circle", "tangerine", "open_book", "open_book", "cat", "dog", "red_circle"];
        int[] families = [0, 0, 0, 0, 0, 0, 0, 1];
        var lookAlike = new bool[clips.Length, clips.Length];
        lookAlike[5, 6] = lookAlike[6, 5] = true;
        var deal = new ListenDeal(clips, images, families, lookAlike, new Random(1), wordsPerRound: 10);
        Assert.Equal(clips.Length, deal.length);
        var shown = new int[4];
        var targetPlaces = new HashSet<int>();
        for (int round = 0; round < 100; round++)
        {
            deal.shuffle();
            var asked = Enumerable.Range(0, deal.length).Select(deal.wordAt).ToList();
            Assert.Equal(clips.Length, asked.Distinct().Count());
            foreach (int target in asked)
            {
                deal.deal(target, shown);
                targetPlaces.Add(Array.IndexOf(shown, target));
                var on = shown.Where(c => c >= 0).ToList();
                Assert.Single(on, target);
                Assert.All(on, c => Assert.Equal(families[target], families[c]));
                Assert.Equal(on.Count, on.Select(c => clips[c]).Distinct().Count());
                Assert.Equal(on.Count, on.Select(c => images[c]).Distinct().Count());
                Assert.False(on.Contains(5) && on.Contains(6), "cat and dog look alike");
                Assert.Equal(target == 7 ? 1 : 4, on.Count);
            }
        }
        Assert.Equal([0, 1, 2, 3], targetPlaces.Order());
    }

    [Fact]
    public void the_first_word_waits_for_the_instruction_to_end()
    {
        var host = Harness.shipped("Listen2", s => s.with(new WordDraws(5)));
        host.frames(2);
        string instruction = host.node("speaker").firstAttached<SoundEmitter>()!.clip;
        Assert.Equal([instruction], host.clips());
        host.seconds(game(host).firstWordAfter - 0.1);
        Assert.Equal([instruction], host.clips());
        host.seconds(0.2);
        Assert.Equal(2, host.clips().Count);
        Assert.NotNull(askedNode(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void waiting_for_a_pick_allocates_nothing_from_frame_to_frame(bool focusShown)
    {
        var host = start();
        host.clickNode(wrong(host).path);
        // The ring around a picture, found afresh every frame among the pictures that come and go.
        if (focusShown) host.key(FocusKey.Next, FocusKey.Next);
        host.seconds(listen_find.WordAgainAfter + 0.1);
        Assert.Equal(focusShown, host.engine.focusRingShown);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
