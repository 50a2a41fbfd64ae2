namespace Pebblonia.Game;

/// <summary>
/// A carousel: the children of its node are the cards, one shown at a time. Stepping past either end wraps to the
/// other end, landing on the first or last card whatever the size of the step.
/// </summary>
public abstract class LetterBank : NodeScript
{
    /// <summary>The card shown.</summary>
    public int urutan;

    public override void onBegin() => setActive();

    /// <summary>Shows card <see cref="urutan"/> and hides all the others.</summary>
    public void setActive()
    {
        for (int k = 0; k < node.childCount; k++) node.childAt(k).setActiveFlag(false);
        node.childAt(urutan).setActiveFlag(true);
    }

    protected void step(int i)
    {
        int n = urutan + i;
        urutan = n;
        if (n > node.childCount - 1) urutan = 0;
        else if (n < 0) urutan = node.childCount - 1;
        setActive();
    }
}
