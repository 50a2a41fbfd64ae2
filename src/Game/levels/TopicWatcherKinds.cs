namespace Pebblonia.Game;

// The completion watchers of the topic levels; each tests every kind of its group.

public sealed class gc_body : CompletionWatcher<gc_body>;
public sealed class gc_family : CompletionWatcher<gc_family>;
public sealed class gc_feel : CompletionWatcher<gc_feel>;
public sealed class gc_color2 : CompletionWatcher<gc_color2>;
public sealed class gc_shape : CompletionWatcher<gc_shape>;
public sealed class gc_wear2 : CompletionWatcher<gc_wear2>;
public sealed class gc_toy2 : CompletionWatcher<gc_toy2>;
public sealed class gc_sky2 : CompletionWatcher<gc_sky2>;
public sealed class gc_abc2 : CompletionWatcher<gc_abc2>;
