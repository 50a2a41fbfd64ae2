using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// What a scene's start decodes: every picture its first frame shows, and of the rest (a win panel, a listening
/// game's eighty words) only so much, in the scene's order; what is left is read when first drawn.
/// </summary>
public sealed class PictureReadyingTests
{
    static Scene shipped(string name)
    {
        var kinds = GameKinds.create();
        return new SceneLoader(kinds, Repo.assets, Path.Combine(Repo.assets, "scenes"), DeploymentSettings.offline).load(name, 0, null);
    }

    static List<string> held(Scene scene)
    {
        var all = new List<string>();
        PictureDecoder.collect(scene.root, all, loaded: null);
        return all;
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Match1")]
    public void a_level_readies_its_win_panel_ahead_as_before(string name)
    {
        var scene = shipped(name);
        Assert.Equal(held(scene), PictureDecoder.readiedAhead(Repo.assets, scene, loaded: null));
    }

    [Fact]
    public void a_listening_game_readies_what_its_first_frame_shows_and_of_its_words_only_so_many_bytes()
    {
        var scene = shipped("Listen1");
        var all = held(scene);
        var shown = PictureDecoder.shownAtStart(scene);
        var readied = PictureDecoder.readiedAhead(Repo.assets, scene, loaded: null);
        Assert.Superset(shown, readied.ToHashSet(StringComparer.Ordinal));
        var ahead = readied.Where(p => !shown.Contains(p)).ToList();
        Assert.InRange(ahead.Sum(p => PictureDecoder.decodedBytes(Path.Combine(Repo.assets, p))), 1, PictureDecoder.HeldBackBytes);
        Assert.True(readied.Count < all.Count / 2, $"{readied.Count} of {all.Count} readied ahead");
        // The first of them in the scene's order: each one left out did not fit.
        Assert.Equal(all.Where(p => !shown.Contains(p)).Take(ahead.Count), ahead);
    }

    [Fact]
    public void a_picture_takes_four_bytes_a_pixel_and_a_third_more_with_its_mipmap_levels()
    {
        Assert.Equal(256L * 256 * 4 * 4 / 3, PictureDecoder.decodedBytes(Path.Combine(Repo.assets, "pictures", "apple.png")));
        Assert.Equal(1600L * 900 * 4, PictureDecoder.decodedBytes(Path.Combine(Repo.assets, "pictures", "background.png")));
        Assert.Equal(0, PictureDecoder.decodedBytes(Path.Combine(Repo.assets, "pictures", "no-such-picture.png")));
    }
}
