using System.Globalization;

namespace Pebblonia.Game;

/// <summary>
/// The grown-ups' page of what the child is learning, filled from the word record: for the unit chosen, the words'
/// pictures in three groups (known, learning, not met yet), the words missed most with a speaker each, and the
/// minutes played on each of the last fourteen days as bars. "Save as picture" writes the page, without its
/// buttons, as one PNG in the pictures folder; clearing the record and the daily play time ask a grown-up first.
/// </summary>
public sealed class learning_page : NodeScript
{
    public const int Days = 14;

    const string TitleDefault = "What your child is learning";

    /// <summary>The least the chart's scale reaches, so a few minutes do not fill it.</summary>
    const int LeastScale = 10;

    const float BarTall = 1.05f, BarStub = 0.04f;

    [SceneField] public SceneNode title = null!;

    /// <summary>The speaker just right of the title, which says "What your child is learning".</summary>
    [SceneField] public SceneNode speaker = null!;
    [SceneField] public SceneNode date = null!;

    /// <summary>One child a unit, in order, holding a node per word: its picture and its voice.</summary>
    [SceneField] public SceneNode units = null!;

    /// <summary>Each group: a heading, its slots (the places of its pictures) and a word for those that do not fit.</summary>
    [SceneField] public SceneNode known = null!;
    [SceneField] public SceneNode learning = null!;
    [SceneField] public SceneNode notMet = null!;

    /// <summary>A button per unit, and the marker under the one shown.</summary>
    [SceneField] public SceneNode tabs = null!;

    /// <summary>A heading, the word shown when nothing was missed, and the slots of the words missed most.</summary>
    [SceneField] public SceneNode missed = null!;

    /// <summary>The chart: its largest value's label, today's label and the day bars, oldest first.</summary>
    [SceneField] public SceneNode chart = null!;

    /// <summary>A line that says what a button did.</summary>
    [SceneField] public SceneNode note = null!;

    [SceneField] public SceneNode limit = null!;

    /// <summary>The page's buttons and its house, which the saved picture leaves out, as it does the speaker.</summary>
    [SceneField] public SceneNode buttons = null!;
    [SceneField] public SceneNode home = null!;

    WordRecord record = null!;
    int unit;
    readonly SceneNode?[] missedWords = new SceneNode?[3];

    public override void onBegin()
    {
        record = serviceIfAny<WordRecord>() ?? new WordRecord(TimeProvider.System);
        record.reload();   // what another window saved since
        string name = shortened(ShownName.of(store.readText("name", "")));
        var heading = title.firstAttached<TextLabel>()!;
        heading.setText($"What {(name.Length > 0 ? name : "your child")} is learning");
        // The speaker keeps its gap to the end of the title, whatever the name's length.
        float gap = speaker.worldPosition.x - service<TitleInk>().right(TitleDefault, heading.fontSize);
        speaker.worldPosition = new Vec3(service<TitleInk>().right(heading.text, heading.fontSize) + gap, speaker.worldPosition.y, speaker.worldPosition.z);
        date.firstAttached<TextLabel>()!.setText(record.today.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture));
        showLimit();
        say("");
        fill();
    }

    /// <summary>Letters of the name the title holds between the house and the speaker at its size.</summary>
    public const int NameLetters = 14;

    /// <summary>A name too long for the title, cut after its last whole word where one ends far enough along, with an ellipsis.</summary>
    static string shortened(string name)
    {
        if (name.Length <= NameLetters) return name;
        string kept = name[..(NameLetters - 1)];
        int space = kept.LastIndexOf(' ');
        return (space >= NameLetters / 2 ? kept[..space] : kept.TrimEnd()) + "…";
    }

    /// <summary>A unit's tab: "1" for the first.</summary>
    public void show_unit(string which)
    {
        if (!int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out int u) || u < 1 || u > units.childCount) return;
        unit = u - 1;
        fill();
    }

    /// <summary>A missed word's speaker: "1" for the word missed most.</summary>
    public void say_missed(string which)
    {
        if (int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i >= 1 && i <= missedWords.Length)
            missedWords[i - 1]?.firstAttached<SoundEmitter>()?.play();
    }

    public void clear_record() => service<GrownUpGate>().ask(() =>
    {
        record.clear();
        fill();
        say("The record was cleared: the game starts afresh with every word.");
    });

    public void next_limit() => service<GrownUpGate>().ask(() =>
    {
        store.writeInt(PlayLimit.SettingKey, PlayLimit.next(PlayLimit.minutes(store)));
        showLimit();
        int minutes = PlayLimit.minutes(store);
        say(minutes == 0 ? "No daily limit: the game never ends play by itself." : $"After {minutes} minutes a day, the game says goodbye once the activity in hand is done.");
    });

    public void save_picture()
    {
        var folder = serviceIfAny<PicturesFolder>() ?? PicturesFolder.ofUser();
        string file;
        try
        {
            Directory.CreateDirectory(folder.path);
            file = folder.newFile(store.readText("name", ""), record.today);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"The picture could not be saved ({e.Message}).");
            return;
        }
        buttons.setActiveFlag(false);
        home.setActiveFlag(false);
        speaker.setActiveFlag(false);
        say("");
        savePicture(file, why =>
        {
            buttons.setActiveFlag(true);
            home.setActiveFlag(true);
            speaker.setActiveFlag(true);
            say(why is null ? $"Saved as {file}" : $"The picture could not be saved ({why}).");
        });
    }

    /// <summary>A word in the date's place; none brings the date back.</summary>
    void say(string text)
    {
        note.firstAttached<TextLabel>()!.setText(text);
        note.setActiveFlag(text.Length > 0);
        date.setActiveFlag(text.Length == 0);
    }

    void showLimit() => limit.firstAttached<PushButton>()!.setText(PlayLimit.describe(PlayLimit.minutes(store)));

    void fill()
    {
        showGroups();
        showMissed();
        showChart();
        var tab = tabs.childAt(unit);
        var marker = tabs.childAt(tabs.childCount - 1);
        marker.worldPosition = new Vec3(tab.worldPosition.x, marker.worldPosition.y, marker.worldPosition.z);
    }

    void showGroups()
    {
        for (int u = 0; u < units.childCount; u++)
        {
            var words = units.childAt(u);
            for (int i = 0; i < words.childCount; i++) words.childAt(i).setActiveFlag(false);
        }
        var shown = units.childAt(unit);
        showGroup(known, shown, WordStage.known, "Knows");
        showGroup(learning, shown, WordStage.learning, "Learning");
        showGroup(notMet, shown, WordStage.notMet, "Not met yet");
    }

    void showGroup(SceneNode group, SceneNode words, WordStage stage, string heading)
    {
        var slots = group.childAt(1);
        var more = group.childAt(2);
        int count = 0;
        for (int i = 0; i < words.childCount; i++)
            if (record.stageOf(words.childAt(i).name) == stage) count++;
        group.childAt(0).firstAttached<TextLabel>()!.setText($"{heading} ({count})");
        // When they do not all fit, the last place says how many more there are.
        int places = count > slots.childCount ? slots.childCount - 1 : count, placed = 0;
        for (int i = 0; i < words.childCount && placed < places; i++)
        {
            var word = words.childAt(i);
            if (record.stageOf(word.name) != stage) continue;
            word.worldPosition = slots.childAt(placed++).worldPosition;
            word.setActiveFlag(true);
        }
        more.setActiveFlag(count > places);
        if (count > places)
        {
            more.worldPosition = slots.childAt(slots.childCount - 1).worldPosition;
            more.firstAttached<TextLabel>()!.setText($"+{count - places}");
        }
    }

    void showMissed()
    {
        var most = record.words.Where(w => w.Value.misses > 0 && wordNode(w.Key) is not null)
            .OrderByDescending(w => w.Value.misses).ThenByDescending(w => w.Value.lastHeard).Take(missedWords.Length).ToList();
        missed.childAt(1).setActiveFlag(most.Count == 0);
        for (int i = 0; i < missedWords.Length; i++)
        {
            var slot = missed.childAt(2 + i);
            slot.setActiveFlag(i < most.Count);
            missedWords[i] = i < most.Count ? wordNode(most[i].Key) : null;
            if (missedWords[i] is not { } word) continue;
            slot.childAt(0).firstAttached<Picture>()!.show(word.firstAttached<Picture>()!.image);
            int times = most[i].Value.misses;
            slot.childAt(1).firstAttached<TextLabel>()!.setText($"{word.name.Replace('_', ' ')}\nmissed {times} time{(times == 1 ? "" : "s")}");
        }
    }

    /// <summary>The first unit's node of a word, or null for a word no unit holds.</summary>
    SceneNode? wordNode(string word)
    {
        for (int u = 0; u < units.childCount; u++)
        {
            var words = units.childAt(u);
            for (int i = 0; i < words.childCount; i++)
                if (words.childAt(i).name == word) return words.childAt(i);
        }
        return null;
    }

    void showChart()
    {
        var bars = chart.childAt(chart.childCount - 1);
        var today = record.today;
        int most = LeastScale;
        for (int d = 0; d < Days; d++) most = Math.Max(most, minutesOn(today.AddDays(d - Days + 1)));
        most = (most + 9) / 10 * 10;
        for (int d = 0; d < Days; d++)
        {
            var bar = bars.childAt(d);
            float tall = MathF.Max(BarStub, BarTall * minutesOn(today.AddDays(d - Days + 1)) / most);
            float baseY = chart.childAt(2).worldPosition.y + 0.02f;
            bar.localScale = new Vec3(1f, tall, 1f);
            bar.worldPosition = new Vec3(bar.worldPosition.x, baseY + tall / 2, bar.worldPosition.z);
        }
        chart.childAt(1).firstAttached<TextLabel>()!.setText($"{most} min");
        chart.childAt(4).firstAttached<TextLabel>()!.setText($"today {minutesOn(today)} min");
    }

    int minutesOn(DateOnly day) => (int)Math.Round(record.secondsPlayedOn(day) / 60.0);
}
