namespace Pebblonia.Tests.Game.Progress;

/// <summary>A data folder of a test's own, with the record's file in it, removed afterwards.</summary>
sealed class RecordFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("pebblonia-words-").FullName;

    public string words => Path.Combine(path, "words.json");

    /// <summary>The damaged records set aside, oldest first.</summary>
    public string[] setAside => SetAside.copiesOf(words).Select(Path.GetFileName).ToArray()!;

    public WordRecord open(TimeProvider clock, Log? log = null) => new(words, log ?? new Log(record: true), clock);

    public void Dispose() => Directory.Delete(path, recursive: true);
}
