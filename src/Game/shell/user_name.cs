namespace Pebblonia.Game;

/// <summary>
/// On the name screen: logs whether the game opens for the first time, puts the saved name in the box (so a Save
/// without typing keeps it), and stores the typed name.
/// </summary>
public sealed class user_name : NodeScript
{
    /// <summary>The field the child types the name into.</summary>
    [SceneField] public TextField textBox = null!;

    /// <summary>Tells the grown-up that the last save did not reach the disk; hidden while saving works.</summary>
    [SceneField] SceneNode notKept = null!;

    /// <summary>Says the name was saved, so that a tap on Save is seen to do something; hidden again once the name is changed.</summary>
    [SceneField] SceneNode kept = null!;

    string saved = "";

    public override void onBegin()
    {
        if (store.readInt("name", 1) == 1)
        {
            logLine("First Time Opening");
            store.writeInt("name", 0);
        }
        else
        {
            logLine("NOT First Time Opening");
        }
        textBox.setText(store.readText("name", ""));
    }

    /// <summary>Stores the field's text as it stands, empty or not, and logs what the store gives back.</summary>
    public void save_name()
    {
        saved = textBox.currentText;
        store.writeText("name", saved);
        notKept.setActiveFlag(!store.lastWriteKept);
        kept.setActiveFlag(store.lastWriteKept);
        logLine("Your name is  " + store.readText("name", ""));
    }

    public override void onFrame()
    {
        if (kept.activeSelf && !string.Equals(textBox.currentText, saved, StringComparison.Ordinal)) kept.setActiveFlag(false);
    }
}
