namespace Pebblonia.Game;

// Every completion watcher is its own class; its panel field and tested set are in its row of LevelCatalogue.

public sealed class gc1 : CompletionWatcher<gc1>;
