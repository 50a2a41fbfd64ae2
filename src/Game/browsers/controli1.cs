namespace Pebblonia.Game;

/// <summary>An arrow of the second letter carousel: steps it by <see cref="kontroli1"/> cards.</summary>
public sealed class controli1 : BankArrow<bank_hurufi1>
{
    [SceneField] public SceneNode bankhurufi1 = null!;
    [SceneField] public int kontroli1;

    protected override SceneNode bank => bankhurufi1;
    protected override void stepOn(bank_hurufi1 carousel) => carousel.controli1(kontroli1);
}
