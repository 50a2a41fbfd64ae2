namespace Pebblonia.Game;

/// <summary>
/// Stands between the child and anything that leaves the game (a link, the share sheet, an advertiser's page): a
/// number written in words, to be typed in figures. A reader of that age cannot answer it; a wrong answer or
/// "Not now" keeps the child in the game. Every question is drawn from the system's random source, a new one at every
/// showing and after every wrong answer, so no answer can be learnt by heart.
/// </summary>
public sealed class GrownUpCheck : Sheet
{
    static readonly string[] ones = ["", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
    static readonly string[] tens = ["", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety"];

    readonly GrownUpGuard guard;
    readonly Action passed;
    readonly Action? refused;
    TextField entry = null!;
    TextLabel hint = null!;
    TextLabel question = null!;
    int tries;
    bool answered;

    /// <param name="guard">The run's record of checks, which this one adds to when it closes.</param>
    public GrownUpCheck(GrownUpGuard guard, Action passed, Action? refused = null)
    {
        this.guard = guard;
        this.passed = passed;
        this.refused = refused;
        ask();
    }

    public override string name => "grown-up-check";

    /// <summary>The figures that pass the check; a new number after every wrong answer.</summary>
    public int answer { get; private set; }

    /// <summary>The question as shown: "forty-seven".</summary>
    public string words => $"{tens[answer / 10]}-{ones[answer % 10]}";

    /// <summary>21 to 99 and not a multiple of ten, so it takes two words; never the number asked just before.</summary>
    public static int pick(int previous)
    {
        int n;
        do n = System.Security.Cryptography.RandomNumberGenerator.GetInt32(21, 100); while (n % 10 == 0 || n == previous);
        return n;
    }

    void ask()
    {
        answer = pick(guard.lastAsked);
        guard.lastAsked = answer;
    }

    protected override TextField? keyboard => entry;

    protected override void build()
    {
        layout(name);
        question = part<TextLabel>("panel/words");
        question.setText(words);
        entry = part<TextField>("panel/answer");
        hint = part<TextLabel>("panel/hint");
        button("panel/cancel", refuse, escapes: true);
        button("panel/ok", check);
    }

    /// <summary>Enter answers, like OK.</summary>
    protected override void submit() => check();

    void check()
    {
        if (entry.currentText.Trim() == answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            answered = true;
            close();
            passed();
            return;
        }
        // Guessing goes nowhere: after three wrong answers the check closes and the game goes on.
        if (++tries >= 3) { refuse(); return; }
        ask();
        question.setText(words);
        engine.traceLine($"trace check {answer}");
        hint.setText("That is not it. Ask a grown-up!");
        while (entry.currentText.Length > 0) entry.backspace();
    }

    /// <summary>A check closed after a wrong answer, by "Not now" or the third wrong one, counts as failed.</summary>
    protected override void closed()
    {
        if (answered) guard.passed();
        else if (tries > 0) guard.failed(now);
    }

    void refuse()
    {
        close();
        refused?.Invoke();
    }
}
