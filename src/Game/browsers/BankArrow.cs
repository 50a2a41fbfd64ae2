namespace Pebblonia.Game;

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
