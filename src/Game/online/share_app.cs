namespace Pebblonia.Game;

/// <summary>
/// The share button: sends the app's recommendation to the system's share sheet, and ignores further clicks until
/// the focus comes back from it.
/// </summary>
public sealed class share_app : NodeScript
{
    const string Subject = "Pebblonia English Quernix";
    const string ChooserTitle = "Share Pebblonia English Learning App";
    const string TextBeforeLink = "Wow! The whole textbook is converted into an App. \n*Pebblonia English Quernix* App is Based on textbook and covers the entire syllabus. \nNo worries when schools are closed, your kids can now learn their syllabus in fun and interactive way ! \n \nDownload now for free. \n \n";

    [SceneField] public PushButton shareButton = null!;
    AndroidBridge android => service<AndroidBridge>();
    public bool isFocus;
    public bool isProcessing;

    /// <summary>The shared text: the fixed words, then the app's store page.</summary>
    internal string shareText => TextBeforeLink + deployment.appStorePageUrl;

    public override void onBegin() => shareButton.addClickHandler(ShareText);

    public override void onFocusChange(bool focused) => isFocus = focused;

#pragma warning disable IDE1006 // the game's design names this routine so
    void ShareText()
#pragma warning restore IDE1006
    {
        if (isProcessing) return;
        startTask(ShareTextInAnroid());
    }

    public Task ShareTextInAnroid() => new(share());

    IEnumerable<Wait> share()
    {
        isProcessing = true;
        if (!inAuthoringPreview && !startChooser())
        {
            // Nothing came up to take the focus, so none will come back: the button works again at once.
            isProcessing = false;
            yield break;
        }
        yield return waitForTrue(() => isFocus);
        isProcessing = false;
    }

    /// <summary>Sends the intent through the system's chooser; false when no chooser could be started.</summary>
    bool startChooser()
    {
        var intentClass = android.classNamed("android.content.Intent");
        var intent = android.newObject(intentClass);
        android.call(intent, "setAction", android.staticField(intentClass, "ACTION_SEND"));
        android.call(intent, "setType", "text/plain");
        android.call(intent, "putExtra", android.staticField(intentClass, "EXTRA_SUBJECT"), Subject);
        android.call(intent, "putExtra", android.staticField(intentClass, "EXTRA_TEXT"), shareText);
        var activity = android.currentActivity;
        var chooser = android.callStatic(intentClass, "createChooser", intent, ChooserTitle);
        try
        {
            android.call(activity, "startActivity", chooser);
            return true;
        }
        catch (ActivityNotFoundException)
        {
            return false;
        }
    }
}
