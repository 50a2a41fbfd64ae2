using System.Text.Json;

namespace Pebblonia.Platform;

/// <summary>
/// Reads a scene file and has it built (<see cref="SceneBuild"/>). A file that is malformed, names an unknown kind, key, field, node or operation,
/// gives a value of the wrong type, or points at a missing picture or sound is refused with one
/// <see cref="SceneFileException"/> that names the file, the node path and the field. Nothing is silently defaulted.
/// </summary>
/// <remarks>
/// A node: <c>name</c>, and optionally <c>active</c>, <c>modal</c> (a pop-up: see <see cref="SceneNode.modal"/>), <c>escape</c> (a pop-up's No, which Escape presses), <c>position</c>, <c>scale</c>, <c>picture</c>, <c>hitArea</c>,
/// <c>sounds</c>, <c>burst</c>, <c>label</c>, <c>field</c>, <c>button</c>, <c>sway</c>, <c>glow</c>, <c>scripts</c>, <c>children</c>.
/// A script: <c>{ "kind": "L1_ob1", "fields": { "L1_ob1_B": "targets/apple" } }</c>; a field that holds a node or an
/// attached part is given as the path of a node of the same scene ("targets/apple"), the part being that node's first
/// of the field's type. A click binding: <c>{ "node": "panel", "kind": "exit", "operation": "next_level" }</c>, with
/// <c>"argument"</c> where the operation takes one.
/// </remarks>
public sealed class SceneLoader
{
    internal readonly KindRegistry kinds;
    internal readonly string assetsRoot;
    readonly string scenesFolder;
    internal readonly Deployment deployment;

    public SceneLoader(KindRegistry kinds, string assetsRoot, string? scenesFolder = null, Deployment? deployment = null)
    {
        this.deployment = deployment ?? Deployment.none;
        this.kinds = kinds;
        this.assetsRoot = assetsRoot;
        this.scenesFolder = scenesFolder ?? Path.Combine(assetsRoot, "scenes");
    }

    /// <summary>The largest scene file read: the biggest shipped scene is some 40 KB.</summary>
    public const int MaxFileBytes = 4 << 20;

    public string scenePath(string sceneName) => Path.Combine(scenesFolder, sceneName + ".json");

    /// <summary>Builds a scene that no engine runs, to look at its data: its scripts get no hooks.</summary>
    public Scene inspect(string sceneName, int index) => load(sceneName, index, null);

    internal Scene load(string sceneName, int index, Engine? engine)
    {
        string path = scenePath(sceneName);
        string file = Path.GetFileName(path);
        string source;
        try { source = BoundedFile.readText(path, MaxFileBytes); }
        catch (IOException e) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        catch (UnauthorizedAccessException e) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        try
        {
            using var doc = JsonDocument.Parse(source, Json.options);
            return new SceneBuild(this, file, sceneName, index, engine).run(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, $"is not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Builds the nodes of a layout file (a sheet's: <c>{ "nodes": [...] }</c>, no background) under a node of a live
    /// scene. A file with a mistake in it is refused like a scene file, and nothing of it is kept.
    /// </summary>
    public void buildInto(string path, SceneNode parent)
    {
        string file = Path.GetFileName(path);
        string source;
        try { source = BoundedFile.readText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SceneFileException(file, null, null, $"cannot be read ({e.Message})"); }
        int before = parent.children.Count;
        try
        {
            using var doc = JsonDocument.Parse(source, Json.options);
            new SceneBuild(this, file, parent).runInto(doc.RootElement);
        }
        catch (JsonException e)
        {
            parent.children.RemoveRange(before, parent.children.Count - before);
            throw new SceneFileException(file, null, null, $"is not valid JSON ({e.Message})");
        }
        catch (SceneFileException)
        {
            parent.children.RemoveRange(before, parent.children.Count - before);
            throw;
        }
    }
}
