using System.Buffers.Binary;
using System.Text.Json;

namespace Pebblonia.Tests.Game;

/// <summary>
/// A teacher's check of what the game teaches, word by word, from the list in tools/scenes/content.py: every word of
/// every level, picture card and game has its picture, as big as the others, and its spoken clip, and stands in the
/// scene the list names as a child meets it there: a piece showing its picture that goes to the card with its word,
/// a picture card, a choice of a listening game, a shape that goes onto its own shadow, two cards of a memory game. A word added to the list
/// but not to its scenes (the scenes not made again), or a picture or clip not made, is caught here.
/// </summary>
public sealed class ContentTests
{
    sealed record Taught(string scene, string shows, string word, string picture, string? clip,
                         string? home = null, string? sentence = null, string? sentence_clip = null);

    static readonly List<Taught> taught = read();

    /// <summary>The list as content.py gives it: python3 tools/scenes/content.py teaching.</summary>
    static List<Taught> read() => ContentPy.read<List<Taught>>("teaching");

    public static TheoryData<string> Scenes => new(taught.Select(t => t.scene).Distinct());

    static string picturePath(string picture) => $"pictures/{picture}.png";

    static (int width, int height) pngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>A picture shows one word: two words on one picture leave a child two right answers.</summary>
    [Fact]
    public void every_picture_shows_one_word_only()
    {
        var shared = taught.GroupBy(t => t.picture).Where(g => g.Select(t => t.word).Distinct().Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(t => t.word).Distinct())}").ToList();
        Assert.Empty(shared);
    }

    [Fact]
    public void every_word_has_its_picture_as_big_as_the_others_and_its_spoken_clip()
    {
        Assert.Contains(taught, t => t.shows == "card");
        var faults = new List<string>();
        foreach (var t in taught)
        {
            foreach (var picture in new[] { t.picture, t.home }.OfType<string>())
            {
                string file = Path.Combine(Repo.assets, picturePath(picture));
                if (!File.Exists(file)) faults.Add($"{t.scene}: \"{t.word}\" has no picture {picture}.png");
                else if (pngSize(file) is var (w, h) && (w, h) != (256, 256)) faults.Add($"{t.scene}: {picture}.png is {w}x{h}, not 256x256");
            }
            foreach (var clip in new[] { t.clip, t.sentence_clip }.OfType<string>())
                if (!File.Exists(Path.Combine(Repo.assets, "sounds", $"{clip}.wav"))) faults.Add($"{t.scene}: \"{t.word}\" has no clip {clip}.wav");
        }
        // Only the homes' koala goes unspoken as it is dragged; in its listening game it says its name.
        Assert.All(taught.Where(t => t.clip is null), t => Assert.Equal("home", t.shows));
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void each_word_stands_in_its_scene_as_the_list_says(string scene)
    {
        var list = SceneList.load(Path.Combine(Repo.assets, "scenes", "scenes.json"));
        Assert.Contains(scene, list.names);
        var nodes = SceneNodes.below(new SceneLoader(GameKinds.create(), Repo.assets, deployment: DeploymentSettings.offline).inspect(scene, list.indexOf(scene)).root).ToList();
        var faults = taught.Where(t => t.scene == scene).SelectMany(t => faultsOf(t, nodes)).ToList();
        Assert.Empty(faults);
    }

    static IEnumerable<string> faultsOf(Taught t, List<SceneNode> nodes)
    {
        string say = t.clip is null ? "" : $" and says {t.clip}";
        IEnumerable<SceneNode> showing(string image, string? clip) => nodes.Where(n => shows(n, image) && (clip is null || says(n, clip)));
        switch (t.shows)
        {
            case "card":
            {
                var cards = nodes.Where(n => holds(n, t.word) && says(n, t.clip!)).ToList();
                var pieces = showing(picturePath(t.picture), t.clip).Where(n => targetOf(n) is not null).ToList();
                if (cards.Count == 0) yield return $"{t.scene}: no card holds \"{t.word}\"{say}";
                if (pieces.Count == 0) yield return $"{t.scene}: no piece shows {t.picture}{say}";
                else if (!pieces.Any(p => cards.Any(c => targetOf(p)!.isInside(c)))) yield return $"{t.scene}: the {t.picture} piece goes to no card of \"{t.word}\"";
                break;
            }
            case "letter":
            {
                var cards = showing(picturePath(t.picture), t.clip).Where(n => holds(n, t.word)).ToList();
                var tiles = nodes.Where(n => says(n, t.clip!) && targetOf(n) is { } to && cards.Any(to.isInside)).ToList();
                if (cards.Count == 0) yield return $"{t.scene}: no card shows {t.picture}, holds \"{t.word}\"{say}";
                // The tile is the letter the card teaches, which its clip says first: "x_fox" is X, as in fox.
                else if (!tiles.Any(n => holds(n, t.clip![..1]))) yield return $"{t.scene}: no tile of \"{t.clip![..1]}\"{say} goes to the card of \"{t.word}\"";
                break;
            }
            case "home":
            {
                var homes = showing(picturePath(t.home!), t.sentence_clip).Where(n => holds(n, t.sentence!)).ToList();
                if (homes.Count == 0) yield return $"{t.scene}: no home shows {t.home}, holds \"{t.sentence}\" and says {t.sentence_clip}";
                else if (!showing(picturePath(t.picture), t.clip).Any(n => targetOf(n) is { } to && homes.Any(to.isInside)))
                    yield return $"{t.scene}: no piece showing {t.picture}{say} goes to the {t.home}";
                break;
            }
            case "picture card":
                if (!showing(picturePath(t.picture), t.clip).Any(n => holds(n, t.word))) yield return $"{t.scene}: no card shows {t.picture}, holds \"{t.word}\"{say}";
                break;
            case "listen":
            case "phrase":   // a phrase game's picture, among pictures of its one drawing
                if (!showing(picturePath(t.picture), t.clip).Any(n => n.parent?.parent?.name == "choices"))
                    yield return $"{t.scene}: no choice shows {t.picture}{say}";
                break;
            case "pairs":
            {
                // Two face-down cards say the word; the face of one shows its picture, the other's the same or the word.
                var pair = nodes.Where(n => n.parent?.name == "cards" && says(n, t.clip!)).ToList();
                if (pair.Count != 2 || !pair.Any(n => shows(n.childAt(0), picturePath(t.picture)))
                    || !pair.All(n => shows(n.childAt(0), picturePath(t.picture)) || holds(n.childAt(0), t.word)))
                    yield return $"{t.scene}: no two cards say {t.clip}, one showing {t.picture}, the other it or \"{t.word}\"";
                break;
            }
            case "match":
                if (!showing(picturePath(t.picture), t.clip).Any(n => targetOf(n) is { } to && shows(to, $"pictures/shadows/{t.picture}.png")))
                    yield return $"{t.scene}: no shape shows {t.picture}{say} and goes onto its shadow";
                break;
            default:
                yield return $"{t.scene}: \"{t.word}\" is shown as {t.shows}, which this check does not know";
                break;
        }
    }


    /// <summary>The node and its children: a card shows its picture and holds its word in children of its own.</summary>
    static IEnumerable<SceneNode> selfAndChildren(SceneNode node) => new[] { node }.Concat(Enumerable.Range(0, node.childCount).Select(node.childAt));

    static bool shows(SceneNode node, string image) => selfAndChildren(node).Any(n => n.firstAttached<Picture>()?.image == image);

    static bool says(SceneNode node, string clip) => node.allAttached<SoundEmitter>().Any(s => s.clip == $"sounds/{clip}.wav");

    /// <summary>A word on the node or a child; a long one may be broken over two lines.</summary>
    static bool holds(SceneNode node, string text) =>
        selfAndChildren(node).Any(n => n.firstAttached<TextLabel>()?.text.Replace('\n', ' ') == text);

    /// <summary>Where a dragged piece or shape belongs, as its script was bound; null for anything else.</summary>
    static SceneNode? targetOf(SceneNode node) => node.attachedScripts.Select(s => s switch
    {
        ISceneBoundPiece piece => piece.boundTarget,
        MATCH1 shape => shape.correctForm,
        MATCH2 shape => shape.correctForm,
        MATCH3 shape => shape.correctForm,
        _ => null,
    }).FirstOrDefault(t => t is not null);
}
