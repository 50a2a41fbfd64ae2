namespace Pebblonia.Platform;

// Nested in NodeScript, so that inside a script `Task` is this routine, while everywhere else it is the threading
// one of System.Threading.Tasks, with no alias anywhere.
public abstract partial class NodeScript
{
    /// <summary>
    /// A resumable routine of a script: an iterator whose every <c>yield return</c> is a <see cref="Wait"/>.
    /// Its steps run on the main thread and its locals live across waits. Made by a script and handed to
    /// <c>startTask</c>; it ends when the iterator ends, when its script's node is removed, or with its scene.
    /// </summary>
    public sealed class Task
    {
        internal readonly IEnumerator<Wait> steps;
        internal NodeScript? owner;
        internal Wait waiting;
        internal double deadline;

        /// <summary>The frame the current wait began in; a wait for the next frame is over in any later one.</summary>
        internal long waitBegan;

        public Task(IEnumerator<Wait> steps) => this.steps = steps;

        public Task(IEnumerable<Wait> steps) : this(steps.GetEnumerator()) { }

        /// <summary>True once the routine has run its last step or was ended.</summary>
        public bool isFinished { get; internal set; }

        /// <summary>True once started; a task runs at most once.</summary>
        public bool isStarted => owner is not null;
    }
}
