using TowerRun.Engine.Core;
using TowerRun.Engine.UI;

namespace TowerRun.Game.Screens;

/// <summary>
/// On a video button (or a video marker): grey while no rewarded video is ready, its own colour once one is. The
/// button still takes presses, so a press without a video can say why nothing plays.
/// </summary>
public sealed class VideoReadyLook : Component, IFrameHook
{
    public static readonly Color NotReady = Color.Hex("#A4A4A4");

    Image face;
    Color readyColor;
    bool shownReady = true;

    protected override void OnStarted()
    {
        face = GetComponent<Image>();
        if (face != null) readyColor = face.Color;
    }

    public void OnFrame()
    {
        if (face == null) return;
        bool ready = ScreenAds.VideoReady;
        if (ready == shownReady) return;
        shownReady = ready;
        face.Color = ready ? readyColor : NotReady;
    }
}
