namespace Pebblonia.Game;

/// <summary>An arrow of the first letter carousel: steps it by <see cref="kontrol"/> cards.</summary>
public sealed class control : BankArrow<bank_huruf>
{
    [SceneField] public SceneNode bankhuruf = null!;
    [SceneField] public int kontrol;

    protected override SceneNode bank => bankhuruf;
    protected override void stepOn(bank_huruf carousel) => carousel.control(kontrol);
}
