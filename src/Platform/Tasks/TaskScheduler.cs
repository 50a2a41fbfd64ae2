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
    /// is first checked in the next frame. Stops at once when a step asks for a scene change. True when any step ran.
    /// </summary>
    public bool resumeDue(double now)
    {
        bool stepped = false;
        int queued = running.Count;
        for (int i = 0; i < queued && i < running.Count; i++)
        {
            var task = running[i];
            if (task.isFinished) continue;
            var owner = task.owner!;
            if (owner.node.removed) { task.isFinished = true; continue; }
            if (!owner.node.activeInHierarchy || !isOver(task, now)) continue;
            stepped = true;
            if (!advance(task)) task.isFinished = true;
            if (engine.sceneChangePending) return true;
        }
        running.RemoveAll(static t => t.isFinished);
        return stepped;
    }

    /// <summary>
    /// The frame time the soonest wait ends: a timed wait its deadline, a wait for a condition the next frame (it
    /// is polled), a wait for a download never (the download wakes the host when it ends, and is then found over).
    /// A task whose node is switched off waits for that to change.
    /// </summary>
    public double nextDue()
    {
        double due = Engine.DueNever;
        for (int i = 0; i < running.Count; i++)
        {
            var task = running[i];
            if (task.isFinished || task.owner!.node.removed || !task.owner.node.activeInHierarchy) continue;
            switch (task.waiting.kind)
            {
                case Wait.Kind.Seconds: due = Math.Min(due, task.deadline); break;
                case Wait.Kind.ForDownload when !task.waiting.download!.isDone: break;
                default: return Engine.DueNextFrame;
            }
        }
        return due;
    }

    public void clear()
    {
        for (int i = 0; i < running.Count; i++) running[i].isFinished = true;
        running.Clear();
    }

    bool isOver(NodeScript.Task task, double now) => task.waiting.kind switch
    {
        Wait.Kind.Seconds => now + Engine.TimeEpsilon >= task.deadline,
        Wait.Kind.ForTrue => task.waiting.predicate!(),
        Wait.Kind.ForDownload => task.waiting.download!.isDone,
        _ => engine.frameCount > task.waitBegan,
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
        task.waitBegan = engine.frameCount;
        if (task.waiting.kind == Wait.Kind.Seconds) task.deadline = engine.frameTime + task.waiting.duration;
        return true;
    }
}
