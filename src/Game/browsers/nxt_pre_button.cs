namespace Pebblonia.Game;

/// <summary>Shows the page and lets previous be clicked only off the first page, next only off the last.</summary>
public sealed class nxt_pre_button : PagedSelector
{
#pragma warning disable IDE1006 // the scene files bind these buttons by these names
    [SceneField] PushButton NextBtn = null!;
    [SceneField] PushButton PretBtn = null!;
#pragma warning restore IDE1006

    protected override void SelectCar(int _index)
    {
        PretBtn.setInteractable(_index != 0);
        NextBtn.setInteractable(_index != node.childCount - 1);
        base.SelectCar(_index);
    }
}
