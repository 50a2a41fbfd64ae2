namespace Pebblonia.Platform;

/// <summary>
/// A choice kept across runs as 1 or 0 under one settings key, such as the sound's or scanning's: off until set.
/// Setting it says whether it changed, so the owner does what follows a change only once.
/// </summary>
sealed class SettingSwitch(KeyValueStore store, string key)
{
    public bool on => store.readInt(key, 0) != 0;

    /// <summary>Keeps the choice; false when it already was this.</summary>
    public bool set(bool value)
    {
        if (value == on) return false;
        store.writeInt(key, value ? 1 : 0);
        return true;
    }
}
