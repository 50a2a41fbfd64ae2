/*
 * Declares the completion watchers as empty classes that close CompletionWatcher over themselves,
 * so each has a runtime type by which LevelChecks finds its WatcherRow.
 */
namespace Pebblonia.Game;

// Every completion watcher is its own class; its panel field and tested set are in its row of LevelCatalogue.

public sealed class gc1 : CompletionWatcher<gc1>;
public sealed class gc2 : CompletionWatcher<gc2>;
public sealed class gc3 : CompletionWatcher<gc3>;
public sealed class gc4 : CompletionWatcher<gc4>;
public sealed class gc5 : CompletionWatcher<gc5>;
public sealed class gc6 : CompletionWatcher<gc6>;
public sealed class gc7 : CompletionWatcher<gc7>;
public sealed class gc8 : CompletionWatcher<gc8>;
public sealed class gc8a : CompletionWatcher<gc8a>;
public sealed class gc8b : CompletionWatcher<gc8b>;
public sealed class gc8c : CompletionWatcher<gc8c>;
public sealed class gcs1_3 : CompletionWatcher<gcs1_3>;
public sealed class gcs1_4 : CompletionWatcher<gcs1_4>;
/// <summary>
/// The group comes from the row's first tested kind, not from the watcher's name, so gc_s1_5,
/// gcs1_4 and s1_win7 need not follow one pattern.
/// </summary>
public sealed class gc_s1_5 : CompletionWatcher<gc_s1_5>;
public sealed class s1_win7 : CompletionWatcher<s1_win7>;
public sealed class s1_win8 : CompletionWatcher<s1_win8>;
public sealed class s1_win9 : CompletionWatcher<s1_win9>;
public sealed class s1_win10 : CompletionWatcher<s1_win10>;
