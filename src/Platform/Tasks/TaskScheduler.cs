namespace Pebblonia.Platform;

/// <summary>The running tasks of the current scene. Dropped whole at a scene change.</summary>
sealed class TaskScheduler
{
    readonly Engine engine;
    readonly List<NodeScript.Task> running = new();

    public TaskScheduler(Engine engine) => this.engine = engine;

    public int count => running.Count;

    /// <summary>Runs the first step at once; a task that waits joins the queue, checked from the next task phase.</summary>
    public NodeScript.Task start(NodeScript.Task task, NodeScript owner)
    {
        if (task.isStarted) throw new InvalidOperationException("a task can be started only once");
        task.owner = owner;
        if (advance(task)) running.Add(task);
        return task;
    }

    /// <summary>
    /// Resumes every task whose wait is over. The count is taken first, so a task started during this phase
    /// is first checked in the next frame. Stops at once when a step asks for a scene change.
    /// </summary>
    public void resumeDue(double now)
    {
        int queued = running.Count;
        for (int i = 0; i < queued && i < running.Count; i++)
        {
            var task = running[i];
            if (task.isFinished) continue;
            var owner = task.owner!;
            if (owner.node.removed) { task.isFinished = true; continue; }
            if (!owner.node.activeInHierarchy || !isOver(task, now)) continue;
            if (!advance(task)) task.isFinished = true;
            if (engine.sceneChangePending) return;
        }
        running.RemoveAll(static t => t.isFinished);
    }

    public void clear()
    {
        for (int i = 0; i < running.Count; i++) running[i].isFinished = true;
        running.Clear();
    }

    static bool isOver(NodeScript.Task task, double now) => task.waiting.kind switch
    {
        Wait.Kind.Seconds => now + Engine.TimeEpsilon >= task.deadline,
        Wait.Kind.ForTrue => task.waiting.predicate!(),
        Wait.Kind.ForDownload => task.waiting.download!.isDone,
        _ => true,
    };

    /// <summary>Runs one step; false when the routine has ended (or failed, which is logged).</summary>
    bool advance(NodeScript.Task task)
    {
        bool more;
        try
        {
            more = task.steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.reportFailure("task step", task.owner!, e);
            more = false;
        }
        if (!more) { task.isFinished = true; return false; }
        task.waiting = task.steps.Current;
        if (task.waiting.kind == Wait.Kind.Seconds) task.deadline = engine.frameTime + task.waiting.seconds;
        return true;
    }
}
