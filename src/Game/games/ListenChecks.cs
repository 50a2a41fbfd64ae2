/*
 * Walks a scene and reports, through the caller's fault callback, whatever would stop its
 * listening games from being played. The public check finds the nodes holding a listen_find and
 * hands each to the private one, which goes on after a fault, so one pass can report several.
 * Pictures and words are looked up through ListenChoices, as the deal does, so both see the same
 * choices.
 */
namespace Pebblonia.Game;

/// <summary>What a "Listen and find" scene must supply: pictures a finger can find and a word for each, enough of them to choose among, and one picture per word.</summary>
static class ListenChecks
{
    /// <summary>The least a picture measures across, in world units, so a small finger finds it (96 px at 1280 × 720).</summary>
    public const float LeastPicture = 1.2f;

    public static void check(Scene scene, Action<SceneNode, string> fault)
    {
        foreach (var node in SceneWalk.below(scene.root))
            if (node.firstAttached<listen_find>() is { } game) check(node, game, fault);
    }

    static void check(SceneNode node, listen_find game, Action<SceneNode, string> fault)
    {
        if (node.firstAttached<HitArea>() is null) fault(node, "listen_find has no hit area, so no press reaches it");
        var (all, _) = ListenChoices.picturesOf(game.choices);
        int places = game.spots.childCount, choices = all.Length;
        if (places < 2) fault(game.spots, $"holds {places} place(s); a word needs at least two pictures to choose from");
        // Measured family by family: with three places, a family of two is reported however many
        // pictures the others hold.
        for (int f = 0; f < game.choices.childCount; f++)
        {
            var family = game.choices.childAt(f);
            if (family.childCount < places) fault(family, $"holds {family.childCount} picture(s), fewer than the {places} places of one word");
        }
        if (game.words < 1 || game.words > choices) fault(node, $"asks for {game.words} words a round from {choices} pictures");
        // The smaller number counts: ten words asked from eight pictures need only eight progress
        // children. A scene without a progress node skips this.
        if (game.progress is { } progress && progress.childCount < Math.Min(game.words, choices))
            fault(progress, $"shows {progress.childCount} of the round's {Math.Min(game.words, choices)} words");

        // Each clip or image maps to the first choice that used it, because TryAdd keeps the
        // earlier entry; later duplicates are reported against that name.
        var words = new Dictionary<string, string>();
        var pictures = new Dictionary<string, string>();
        foreach (var choice in all)
        {
            var word = ListenChoices.wordOf(choice);
            var picture = ListenChoices.pictureOf(choice);
            if (word is null) fault(choice, "says no word: it has no voice clip");
            // The shorter side decides, so 2 by 1.1 is too small. A missing picture is reported
            // once and skips the size and duplicate tests.
            if (picture is null) fault(choice, "shows no picture");
            else if (MathF.Min(picture.size.x, picture.size.y) < LeastPicture)
                fault(choice, $"its picture is {MathF.Min(picture.size.x, picture.size.y)} across, less than {LeastPicture}");
            if (choice.firstAttached<HitArea>() is null) fault(choice, "has no hit area, so it cannot be picked");
            if (choice.firstAttached<Glow>() is null) fault(choice, "has no glow to show the way after wrong picks");
            if (choice.firstAttached<BurstEffect>() is null) fault(choice, "has no burst to sparkle when found");
            if (word is not null && !words.TryAdd(word.clip, choice.name)) fault(choice, $"says {word.clip}, as {words[word.clip]} does");
            if (picture is not null && !pictures.TryAdd(picture.image, choice.name)) fault(choice, $"shows {picture.image}, as {pictures[picture.image]} does");
        }
    }
}
