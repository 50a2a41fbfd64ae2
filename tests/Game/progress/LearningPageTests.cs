/*
 * Opens the learning scene over a record filled with a week of play and compares its labels,
 * pictures and positions with what that record says. The constructor plays the week into a record
 * kept in a folder of the test's own, with a clock the test controls; page() then starts a host on
 * that record and on the shared store. The child's name must be in the store before page() is
 * called, since the title is checked as the page opened. Clicks on the page act on the same record
 * object, so the clearing test can look at the record, the page and a fresh reading of the folder.
 */
namespace Pebblonia.Tests.Game.Progress;

/// <summary>
/// The grown-ups' page of what the child is learning, after a week of real play: the words of a unit in three
/// groups, the words missed most with a speaker, the minutes of the last fourteen days, the picture it saves, and
/// the clear button behind the grown-up check.
/// </summary>
[Collection(PlacedFlagsCollection.name)]
public sealed class LearningPageTests : IDisposable
{
    readonly RecordFolder folder = new();
    /// <summary>
    /// Starts on a Monday and is moved on by the week of play, so that the page opens on the Sunday
    /// and today is the last day played.
    /// </summary>
    readonly TestClock clock = TestClock.monday();
    readonly WordRecord record;
    readonly KeyValueStore store = new();

    public LearningPageTests()
    {
        // The record must be open on the clock before the week is played, as the play writes into
        // the one and moves the other.
        record = folder.open(clock);
        WeekOfPlay.play(record, clock);
    }

    public void Dispose() => folder.Dispose();

    HeadlessHost page()
    {
        // The pictures folder is put inside the test's own folder, so that saving a picture leaves
        // nothing among the user's files.
        var host = Harness.shipped("learning", s => s.with(record).with(new PicturesFolder(Path.Combine(folder.path, "pictures"))), store);
        host.frames(3);   // the page's title is said by then
        return host;
    }

    static string text(HeadlessHost host, string path) => host.node(path).firstAttached<TextLabel>()!.text;

    /// <summary>
    /// A unit's node holds all its words, and those without a place on the page are inactive;
    /// filtering on activeSelf leaves the ones on show.
    /// </summary>
    static List<SceneNode> shownWords(HeadlessHost host, int unit)
    {
        var words = host.node($"units/unit{unit}");
        return Enumerable.Range(0, words.childCount).Select(words.childAt).Where(w => w.activeSelf).ToList();
    }

    [Fact]
    public void each_unit_shows_its_words_in_the_group_of_their_stage_at_that_groups_places()
    {
        store.writeText("name", "Ann");
        var host = page();
        Assert.Equal("What Ann is learning", text(host, "title"));
        Assert.Equal("Sunday 10 January 2027", text(host, "date"));

        foreach (int unit in new[] { 1, 2 })
        {
            host.clickNode($"tabs/unit{unit}");
            var words = host.node($"units/unit{unit}");
            var all = Enumerable.Range(0, words.childCount).Select(words.childAt).ToList();
            foreach (var (group, stage, heading) in new[] { ("known", WordStage.known, "Knows"), ("learning", WordStage.learning, "Learning"), ("notMet", WordStage.notMet, "Not met yet") })
            {
                // Counted from the record over all the unit's words, shown or not, so the heading
                // is checked against the data and not against the page itself.
                int count = all.Count(w => record.stageOf(w.name) == stage);
                Assert.Equal($"{heading} ({count})", text(host, $"{group}/heading"));
                var slots = host.node($"{group}/slots");
                var places = Enumerable.Range(0, slots.childCount).Select(i => slots.childAt(i).worldPosition).ToList();
                // A word belongs to a group by standing exactly on one of its slots; nothing in
                // the node tree ties it to the group.
                var inGroup = shownWords(host, unit).Where(w => places.Contains(w.worldPosition)).ToList();
                Assert.All(inGroup, w => Assert.Equal(stage, record.stageOf(w.name)));
                // Those that do not fit are counted in the last place.
                bool more = count > places.Count;
                // With 8 places and 10 words, 7 words show and the last place reads +3, which is
                // 10 - 8 + 1: the place given up for the count hides one word more.
                Assert.Equal(more ? places.Count - 1 : count, inGroup.Count);
                Assert.Equal(more, host.node($"{group}/more").activeSelf);
                if (more) Assert.Equal($"+{count - places.Count + 1}", text(host, $"{group}/more"));
            }
            // A week of daily rounds: some of the first unit's words learnt, most of it still to come.
            if (unit == 1) Assert.NotEqual("Knows (0)", text(host, "known/heading"));
            // 3 - unit is the other of the two units tried, 2 for 1 and 1 for 2: opening one tab
            // must hide the other's words.
            Assert.Empty(shownWords(host, 3 - unit));
            Assert.Equal(host.node($"tabs/unit{unit}").worldPosition.x, host.node("tabs/marker").worldPosition.x);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Jo")]
    [InlineData("Alexandra-Mari")]   // as long as it goes uncut
    [InlineData("Maximiliana Wilhelmina Kowalska")]
    public void the_title_names_the_child_or_else_your_child_and_its_speaker_keeps_just_right_of_it(string name)
    {
        store.writeText("name", name);
        var host = page();
        // A name longer than NameLetters is cut and ends in an ellipsis. Only the last case is
        // that long, so its expected form can be written out here.
        string shown = name.Length == 0 ? "your child" : name.Length > learning_page.NameLetters ? "Maximiliana…" : name;
        Assert.Equal($"What {shown} is learning", text(host, "title"));
        var title = host.node("title");
        // Measures the title as it was drawn, because the speaker's place depends on how wide the
        // text comes out, which changes with the name.
        var ink = host.drawn.Select((d, i) => d.part.node == title ? Pebblonia.Tests.Text.DrawnText.of(d, i, "learning") : null).First(t => t is not null)!.ink;
        var speaker = host.node("speaker");
        float left = speaker.worldPosition.x - speaker.firstAttached<PushButton>()!.size.x / 2;
        Assert.InRange(left - ink.right, 0.1f, 0.6f);
        // The left edge plus the width is the speaker's right edge, and 8 is half of the 16-unit
        // width: even the longest title must leave the speaker on the page.
        Assert.True(left + speaker.firstAttached<PushButton>()!.size.x <= 8f);
        var home = host.node("home");
        Assert.True(ink.left - (home.worldPosition.x + home.firstAttached<PushButton>()!.size.x / 2) >= 0.1f, $"the title reaches the house at {ink.left}");
    }

    [Fact]
    public void the_words_missed_most_show_their_picture_and_their_speaker_says_the_word()
    {
        var host = page();
        // Equal numbers of misses are settled by the word heard last, the order the page's first
        // slot must follow too.
        var most = record.words.OrderByDescending(w => w.Value.misses).ThenByDescending(w => w.Value.lastHeard).First();
        Assert.False(host.node("missed/none").activeSelf);
        // The record does not say which unit a word is in, so all three are tried; nodeAt gives
        // null where the word is absent.
        var word = Enumerable.Range(1, 3).Select(u => host.scene.nodeAt($"units/unit{u}/{most.Key}")).First(n => n is not null)!;
        Assert.Equal(word.firstAttached<Picture>()!.image, host.node("missed/slot1/picture").firstAttached<Picture>()!.image);
        // The expected text stops at "time", so the check holds for one miss and for several.
        Assert.StartsWith(most.Key.Replace('_', ' ') + "\nmissed " + most.Value.misses + " time", text(host, "missed/slot1/word"));

        host.clickNode("missed/slot1/speaker");
        Assert.Equal(word.firstAttached<SoundEmitter>()!.clip, host.soundsPlayed[^1].clip);
    }

    [Fact]
    public void the_chart_shows_the_minutes_of_the_last_fourteen_days_today_last()
    {
        var host = page();
        var heights = Enumerable.Range(1, 14).Select(d => host.node($"chart/bars/day{d}").worldScale.y).ToArray();
        // The week of play fills the second half of the fourteen days; the seven before it were
        // not played, and index 13 is today.
        var minutes = Enumerable.Repeat(0, 7).Concat(WeekOfPlay.minutesEachDay).ToArray();
        Assert.Equal("30 min", text(host, "chart/most"));
        Assert.Equal("today 18 min", text(host, "chart/today"));
        for (int d = 0; d < 14; d++)
        {
            // Heights are in proportion to the busiest day's 30 minutes: 18 minutes give 1.05 × 18
            // / 30 = 0.63, and a day without play still gets a bar of 0.04.
            Assert.Equal(Math.Max(0.04f, 1.05f * minutes[d] / 30), heights[d], 3);
            // Every bar stands on the base line.
            Assert.Equal(-2.9f, host.node($"chart/bars/day{d + 1}").worldPosition.y - heights[d] / 2, 3);
        }
    }

    [Fact]
    public void save_as_picture_writes_one_picture_of_the_page_without_its_buttons_to_a_new_file_in_the_pictures_folder()
    {
        store.writeText("name", "Ann/../../etc");
        var host = page();
        host.clickNode("buttons/save");
        var saved = host.backend.picturesSaved;
        string pictures = Path.Combine(folder.path, "pictures");
        // The name keeps only its letters, figures, spaces and dashes: the file stays in the pictures folder.
        Assert.Equal(Path.Combine(pictures, "Pebblonia English - Ann etc - 2027-01-10.png"), Assert.Single(saved).path);
        // A second picture on the same day never replaces the first (a headless window writes none: one stands in).
        File.WriteAllText(saved[0].path, "");
        host.clickNode("buttons/save");
        Assert.Equal(Path.Combine(pictures, "Pebblonia English - Ann etc - 2027-01-10 (2).png"), saved[1].path);

        var (_, images, texts) = saved[0];
        // Only the file's name is stripped; the title in the picture keeps the child's name as it
        // was typed.
        Assert.Contains("What Ann/../../etc is learning", texts);
        Assert.Contains("Sunday 10 January 2027", texts);
        Assert.DoesNotContain("Save as picture", texts);
        Assert.DoesNotContain("pictures/house.png", images);
        Assert.DoesNotContain("pictures/speaking_head.png", images);
        // No tab has been clicked, so the picture shows the first unit, and each of its known
        // words on show must be in it.
        foreach (var w in shownWords(host, 1).Where(w => record.stageOf(w.name) == WordStage.known))
            Assert.Contains(w.firstAttached<Picture>()!.image, images);
        // The buttons are back, and the page says where the picture went.
        Assert.True(host.node("buttons").activeSelf && host.node("home").activeSelf);
        Assert.Equal($"Saved as {saved[1].path}", text(host, "note"));
        Assert.False(host.node("date").activeSelf);
    }

    [Fact]
    public void the_clear_button_asks_a_grown_up_first_and_then_forgets_every_word_and_minute_in_the_file_too()
    {
        var host = page();
        Assert.False(record.isEmpty);
        host.clickNode("buttons/clear");
        // A wrong answer followed by cancel must leave the record as it was; the half second gives
        // the sheet time to go before the button is clicked again.
        host.answerGrownUpCheck(right: false);
        host.clickSheet("grown-up-check/panel/cancel");
        host.seconds(0.5);
        Assert.False(record.isEmpty);

        host.clickNode("buttons/clear");
        host.answerGrownUpCheck();
        Assert.True(record.isEmpty);
        // Opening the folder again reads what was stored, so this fails if only the record in
        // memory was emptied.
        Assert.True(folder.open(clock).isEmpty);
        Assert.Equal(0, folder.open(clock).secondsPlayedOn(record.today));
        // The page is still the one opened before the clearing, so these labels show that it
        // refreshes itself without being opened again.
        Assert.Equal("Knows (0)", text(host, "known/heading"));
        Assert.Equal("Learning (0)", text(host, "learning/heading"));
        Assert.True(host.node("missed/none").activeSelf);
        Assert.Equal("today 0 min", text(host, "chart/today"));
    }
}
