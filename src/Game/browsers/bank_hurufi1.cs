namespace Pebblonia.Game;

/// <summary>The second letter carousel, stepped by <see cref="controli1"/>.</summary>
public sealed class bank_hurufi1 : LetterBank
{
    public void controli1(int i) => step(i);
}
