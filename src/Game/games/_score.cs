using System.Globalization;

namespace Pebblonia.Game;

/// <summary>A count that a button click raises by one, written into its label on every frame.</summary>
public sealed class _score : NodeScript
{
    /// <summary>The count; the scene may give a start value.</summary>
    [SceneField(optional = true)] public int score;

    [SceneField] public TextLabel ScoreText = null!;

    // The text of the last count shown, so that writing the label every frame allocates nothing.
    int shownScore;
    string? shownText;

    public override void onFrame()
    {
        if (shownText is null || shownScore != score)
        {
            shownScore = score;
            shownText = score.ToString(CultureInfo.InvariantCulture);
        }
        ScoreText.setText(shownText);
    }

    /// <summary>Raises the count and says the new number, when the node holds a spoken clip for it (one, two, ...).</summary>
    public void plus()
    {
        score++;
        var words = node.allAttached<SoundEmitter>();
        if (score >= 1 && score <= words.Length) words[score - 1].play();
    }
}
