/*
 * Types a name on the shipped name screen, saves it and checks which of the two notices, kept or
 * not kept, is active. Both tests start from nameScreen, which leaves "Ann" typed but unsaved, and
 * differ in whether the settings path can be written.
 */
namespace Pebblonia.Tests.Game;

/// <summary>A save of the name that cannot reach the disk shows on the name screen, for the grown-up.</summary>
public sealed class NameNotKeptTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, as xUnit creates one instance per test and disposes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-name-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    HeadlessHost nameScreen(string settings)
    {
        var host = Harness.shipped("name", new KeyValueStore(settings, new Log()));
        host.frames();
        // The field is clicked first so that the typing goes to it.
        host.clickNode("field");
        host.type("Ann");
        return host;
    }

    [Fact]
    public void a_name_that_could_not_be_saved_says_so_on_the_screen()
    {
        string settings = Path.Combine(folder, "settings.json");
        // Creating the inner folder also makes settings.json a folder, and one that is not empty,
        // so writing a file at that path fails.
        Directory.CreateDirectory(Path.Combine(settings, "inside"));   // a folder where the file should be
        var host = nameScreen(settings);
        Assert.False(host.node("not_kept").activeInHierarchy);
        host.clickNode("save");
        Assert.True(host.node("not_kept").activeInHierarchy);
        Assert.False(host.node("kept").activeInHierarchy);
        Assert.Contains("Your name is  Ann", host.logLines);
        // Once saving works again, the next save takes the notice away.
        Directory.Delete(settings, recursive: true);
        // Saved again on the same screen without retyping, so the name must have survived the
        // failed save.
        host.clickNode("save");
        Assert.False(host.node("not_kept").activeInHierarchy);
        // A second store reads the name back from disk, not from the first one's memory.
        Assert.Equal("Ann", new KeyValueStore(settings, new Log()).readText("name", ""));
    }

    [Fact]
    public void a_name_that_was_saved_says_so_until_it_is_changed()
    {
        var host = nameScreen(Path.Combine(folder, "settings.json"));
        Assert.False(host.node("kept").activeInHierarchy);
        host.clickNode("save");
        Assert.False(host.node("not_kept").activeInHierarchy);
        Assert.True(host.node("kept").activeInHierarchy);
        host.frames();
        Assert.True(host.node("kept").activeInHierarchy);

        host.clickNode("field");
        host.type("e");
        host.frames();
        Assert.False(host.node("kept").activeInHierarchy);
        host.clickNode("save");
        Assert.True(host.node("kept").activeInHierarchy);
    }
}
