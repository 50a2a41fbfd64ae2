namespace Pebblonia.Game;

/// <summary>
/// Shows a level's completion panel once every piece kind of its tested set is placed. It holds no count: every
/// frame it reads the placed flags again, in order, and stops at the first one still false.
/// </summary>
public abstract class CompletionWatcher<TKind> : NodeScript, ISceneBoundWatcher where TKind : CompletionWatcher<TKind>
{
    static readonly Func<bool>[] tested = LevelCatalogue.watcher(typeof(TKind)).tested;

    /// <summary>The completion panel (the kind's panel field). Hidden at begin, whatever the scene file stored.</summary>
    internal SceneNode panel = null!;

    SceneNode ISceneBoundWatcher.panel { set => panel = value; }
    SceneNode? ISceneBoundWatcher.boundPanel => panel;

    public override void onBegin() => panel.setActiveFlag(false);

    public override void onFrame()
    {
        for (int i = 0; i < tested.Length; i++)
            if (!tested[i]()) return;
        panel.setActiveFlag(true);
    }
}
