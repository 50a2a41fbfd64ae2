namespace Pebblonia.Game;

/// <summary>Pages as the children of its node, one shown at a time; buttons step the page. Neither copy wraps or clamps.</summary>
public abstract class PagedSelector : NodeScript
{
    /// <summary>The current page; it may leave the pages, and later steps count on from it.</summary>
    public int currentCar;

    public override void onCreate() => SelectCar(0);

    public void ChangeCar(int _change)
    {
        currentCar += _change;
        SelectCar(currentCar);
    }

    /// <summary>Shows page <paramref name="_index"/> (none, outside the pages) without changing <see cref="currentCar"/>.</summary>
    protected virtual void SelectCar(int _index)
    {
        for (int k = 0; k < node.childCount; k++) node.childAt(k).setActiveFlag(k == _index);
    }
}

/// <summary>Shows the page only.</summary>
public sealed class nxt_pre_selector : PagedSelector;
