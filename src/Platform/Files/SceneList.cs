/*
 * Holds the scene names in order and the one to open at launch. load reads the file under a size
 * cap, checks every name and that the launch scene is among them, and only then constructs the
 * list; read and parse failures come out as SceneFileException.
 */
using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>The ordered scene names (0-based positions) and the scene that opens at launch.</summary>
public sealed class SceneList
{
    /// <summary>
    /// Checks nothing and keeps the list it is given; the rules on names are enforced in load.
    /// </summary>
    public SceneList(IReadOnlyList<string> names, string launch)
    {
        this.names = names;
        this.launch = launch;
    }

    public IReadOnlyList<string> names { get; }
    public string launch { get; }

    /// <summary>
    /// Case counts: with ["Level1", "Level2"], "Level2" gives 1 and "level2" gives -1.
    /// </summary>
    public int indexOf(string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Reads a file such as <c>{ "launch": "Level1", "scenes": ["Level1", "Level2"] }</c>.</summary>
    public static SceneList load(string path)
    {
        string file = Path.GetFileName(path);
        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.readText(path, MaxFileBytes), Json.options);
            var root = new JsonObjectReader(doc.RootElement, file, null, "scene list");
            var launch = root.text("launch");
            var names = new List<string>();
            foreach (var item in root.array("scenes"))
            {
                if (item.ValueKind != JsonValueKind.String) throw new SceneFileException(file, null, "scenes", "every entry must be a scene name");
                string name = item.GetString()!;
                // SceneLoader.scenePath joins a name to its folder and adds ".json", so a name
                // such as "../Level1" would point outside it.
                if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0 || names.Contains(name))
                    throw new SceneFileException(file, null, "scenes", $"'{name}' is empty, a duplicate, or not a plain name");
                names.Add(name);
            }
            root.done();
            // An empty "scenes" list fails here too, since no launch name can be in it.
            if (!names.Contains(launch)) throw new SceneFileException(file, null, "launch", $"'{launch}' is not in the scene list");
            return new SceneList(names, launch);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, $"not valid JSON ({e.Message})");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this clause must stay ahead of the next one
            // to give its own message.
            throw new SceneFileException(file, null, null, $"is missing: the scene list should be at {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // BoundedFile's own refusals, such as a folder or a file over the cap, arrive here.
            throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})");
        }
    }
}
