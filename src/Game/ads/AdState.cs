namespace Pebblonia.Game;

public enum AdState
{
    /// <summary>Made, or its last load failed: a load may start.</summary>
    Idle,
    Loading,
    /// <summary>Loaded and waiting to be shown.</summary>
    Ready,
    Showing,
    /// <summary>Shown and closed (a full-screen advertisement is shown once), or a banner the layer let go.</summary>
    Finished,
}
