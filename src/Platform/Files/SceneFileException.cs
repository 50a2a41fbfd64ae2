namespace Pebblonia.Platform;

/// <summary>A scene or scene-list file that was refused. The message names the file, the node path and the field.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? nodePath, string? field, string problem)
        : base(compose(file, nodePath, field, problem))
    {
        this.file = file;
        this.nodePath = nodePath;
        this.field = field;
    }

    public string file { get; }
    public string? nodePath { get; }
    public string? field { get; }

    static string compose(string file, string? nodePath, string? field, string problem)
    {
        var where = file;
        if (nodePath is not null) where += $": node '{nodePath}'";
        if (field is not null) where += $", {field}";
        return $"{where}: {problem}";
    }
}
