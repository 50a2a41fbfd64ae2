/*
 * Finds the repository by walking up from the test program's own folder, so the tests do not
 * depend on the working directory.
 */
namespace Pebblonia.Tests;

/// <summary>Paths of the repository the tests run in.</summary>
static class Repo
{
    public static readonly string root = find();

    public static string assets => Path.Combine(root, "assets");
    public static string fixtures => Path.Combine(root, "tests", "fixtures", "scenes");

    static string find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PebbloniaEnglish.sln"))) return dir.FullName;
        // Thrown while root is being initialised, so tests see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("no PebbloniaEnglish.sln above the test folder");
    }
}
