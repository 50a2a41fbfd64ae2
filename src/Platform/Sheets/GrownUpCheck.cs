namespace Pebblonia.Platform;

/// <summary>
/// Stands between the child and anything that leaves the game (a link, the share sheet, an advertiser's page): a
/// number written in words, to be typed in figures. A reader of that age cannot answer it; a wrong answer or
/// "Not now" keeps the child in the game.
/// </summary>
public sealed class GrownUpCheck : Sheet
{
    static readonly string[] Ones = ["", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
    static readonly string[] Tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    readonly Action passed;
    readonly Action? refused;
    TextField entry = null!;
    TextLabel hint = null!;
    int tries;

    /// <param name="number">The number to ask for, 21 to 99 and not a multiple of ten, so it takes two words.</param>
    public GrownUpCheck(int number, Action passed, Action? refused = null)
    {
        if (number is < 21 or > 99 || number % 10 == 0) throw new ArgumentOutOfRangeException(nameof(number));
        answer = number;
        this.passed = passed;
        this.refused = refused;
    }

    public override string name => "grown-up-check";

    /// <summary>The figures that pass the check.</summary>
    public int answer { get; }

    /// <summary>The question as shown: "forty-seven".</summary>
    public string words => $"{Tens[answer / 10]}-{Ones[answer % 10]}";

    /// <summary>A fresh number for a check.</summary>
    public static int pick(Random random)
    {
        int n;
        do n = random.Next(21, 100); while (n % 10 == 0);
        return n;
    }

    protected internal override TextField? keyboard => entry;

    protected internal override void build()
    {
        backdrop(Dim);
        var panel = picture(root, "panel", default, "pictures/card.png", new Vec2(9f, 6.2f), new Rgba(1f, 1f, 1f));
        label(panel, "title", new Vec2(0, 2.15f), "Grown-ups only", 0.62f, Ink);
        label(panel, "question", new Vec2(0, 1.35f), "Type this number in figures:", 0.42f, Grey);
        label(panel, "words", new Vec2(0, 0.6f), words, 0.7f, Blue);
        entry = field(panel, "answer", new Vec2(0, -0.45f), new Vec2(3.2f, 0.95f), "number");
        hint = label(panel, "hint", new Vec2(0, -1.25f), "", 0.36f, Orange);
        button(panel, "cancel", new Vec2(-1.9f, -2.25f), new Vec2(3f, 0.95f), "Not now", Grey, refuse);
        button(panel, "ok", new Vec2(1.9f, -2.25f), new Vec2(3f, 0.95f), "OK", Green, check);
    }

    /// <summary>Enter answers, like OK.</summary>
    protected internal override void submit() => check();

    void check()
    {
        if (entry.currentText.Trim() == answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            close();
            passed();
            return;
        }
        // Guessing goes nowhere: after three wrong answers the check closes and the game goes on.
        if (++tries >= 3) { refuse(); return; }
        hint.setText("That is not it. Ask a grown-up!");
        while (entry.currentText.Length > 0) entry.backspace();
    }

    void refuse()
    {
        close();
        refused?.Invoke();
    }
}
