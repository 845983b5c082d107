using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>Shows the selection screen's asynchronous load of the water scene as it really progresses.</summary>
public sealed class LoadingProgress : Component
{
    public UiKit.ProgressBar? Bar;

    protected override void OnFrame()
    {
        if (Bar is not null) Bar.Value = SelectedUIHandl.inst?.async?.Progress ?? 0f;
    }
}
