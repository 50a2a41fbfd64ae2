using System.Globalization;

namespace Pebblonia.Game;

/// <summary>
/// The menu's star: once the child has earned a star from a rewarded advertisement in this run, <see cref="shown"/>
/// appears with the number earned in <see cref="count"/>, so the advertisement's promise is seen kept.
/// </summary>
public sealed class earned_stars : NodeScript
{
    [SceneField] public SceneNode shown = null!;
    [SceneField] public TextLabel count = null!;

    int shownCount = -1;

    public override void onBegin() => show();

    public override void onFrame() => show();

    void show()
    {
        int stars = service<EarnedStars>().count;
        if (stars == shownCount) return;
        shownCount = stars;
        shown.setActiveFlag(stars > 0);
        if (stars > 0) count.setText(stars.ToString(CultureInfo.InvariantCulture));
    }
}
