namespace Pebblonia.Game;

/// <summary>Shows the page and lets previous be clicked only off the first page, next only off the last.</summary>
public sealed class nxt_pre_button : PagedSelector
{
    [SceneField] PushButton NextBtn = null!;
    [SceneField] PushButton PretBtn = null!;

    protected override void SelectCar(int _index)
    {
        PretBtn.setInteractable(_index != 0);
        NextBtn.setInteractable(_index != node.childCount - 1);
        base.SelectCar(_index);
    }
}
