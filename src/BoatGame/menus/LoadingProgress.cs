using BoatGame.Scenes;
using GameEngine;

namespace BoatGame.Menus;

/// <summary>Shows the selection screen's asynchronous load of the water scene as it really progresses.</summary>
public sealed class LoadingProgress : Component
{
    public UiKit.ProgressBar? bar;

    protected override void OnFrame()
    {
        if (bar is not null) bar.value = SelectedUIHandl.inst?.async?.progress ?? 0f;
    }
}
