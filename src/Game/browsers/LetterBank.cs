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

/// <summary>
/// An arrow sprite that steps its carousel: it squashes while held (1.2 times as wide, 1/1.2 as tall) and steps on
/// release, wherever the pointer is by then.
/// </summary>
public abstract class BankArrow<TBank> : NodeScript where TBank : LetterBank
{
    /// <summary>The arrow's scale at begin.</summary>
    public float x;
    public float y;

    /// <summary>The carousel's node (the kind's carousel field).</summary>
    protected abstract SceneNode bank { get; }

    /// <summary>Calls the carousel's step operation with the kind's step field.</summary>
    protected abstract void stepOn(TBank carousel);

    public override void onBegin()
    {
        var s = node.localScale;
        x = s.x;
        y = s.y;
    }

    public override void onPress()
    {
        node.firstAttached<SoundEmitter>()?.play();
        node.localScale = new Vec3(x * 1.2f, y / 1.2f, 0f);
    }

    public override void onRelease()
    {
        node.localScale = new Vec3(x, y, 0f);
        stepOn(bank.firstAttached<TBank>()!);
    }
}

// The two copies, each carousel with the step operation named after the arrow kind that calls it.
public sealed class bank_huruf : LetterBank
{
    public void control(int i) => step(i);
}

public sealed class bank_hurufi1 : LetterBank
{
    public void controli1(int i) => step(i);
}

public sealed class control : BankArrow<bank_huruf>
{
    [SceneField] public SceneNode bankhuruf = null!;
    [SceneField] public int kontrol;

    protected override SceneNode bank => bankhuruf;
    protected override void stepOn(bank_huruf carousel) => carousel.control(kontrol);
}

public sealed class controli1 : BankArrow<bank_hurufi1>
{
    [SceneField] public SceneNode bankhurufi1 = null!;
    [SceneField] public int kontroli1;

    protected override SceneNode bank => bankhurufi1;
    protected override void stepOn(bank_hurufi1 carousel) => carousel.controli1(kontroli1);
}
