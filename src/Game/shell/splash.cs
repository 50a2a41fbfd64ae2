namespace Pebblonia.Game;

/// <summary>Counts seven seconds down in small yellow figures at the top-right corner, then opens "start".</summary>
public sealed class splash : NodeScript
{
    static readonly Rgba yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    bool loadingStarted;
    float secondsLeft;

    public override void onBegin() => startTask(DelayLoadLevel(7f));

    /// <summary>Seven waits of a second each: the count is compared only after a decrement, and only more than 0 goes on.</summary>
#pragma warning disable IDE1006 // the game's design names this routine so
    IEnumerator<Wait> DelayLoadLevel(float seconds)
#pragma warning restore IDE1006
    {
        secondsLeft = seconds;
        loadingStarted = true;
        do
        {
            yield return waitSeconds(1f);
            secondsLeft -= 1f;
        }
        while (secondsLeft > 0f);
        changeScene(SceneNames.Start);
    }

    public override void onGuiPass()
    {
        if (!loadingStarted) return;
        // A new style on every pass, as the overlay wants it.
        var style = new OverlayStyle { textColour = yellow, fontSize = 30, alignment = TextAnchor.UpperRight };
        float x = displayWidth - 100;
        drawOverlayLabel(new Rect(x, 0f, 100f, 40f), secondsLeft.ToString(), style);
    }
}
