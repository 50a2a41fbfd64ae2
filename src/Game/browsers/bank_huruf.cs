namespace Pebblonia.Game;

/// <summary>The first of the two letter carousels; its step operation is named after the arrow kind that calls it.</summary>
public sealed class bank_huruf : LetterBank
{
    public void control(int i) => step(i);
}
