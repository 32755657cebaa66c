using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Game;
using TowerRun.Game.Autoplay;

namespace TowerRun.Desktop.Replay;

/// <summary>
/// The bot's run for a recording: each level is played as <see cref="AutoplayRunner"/> plays it, and the result
/// screen is left with the confirm key (next level, or try again after a failure) instead of a call into the game,
/// so everything that moves the run on is input the replay file holds.
/// </summary>
public static class RecordedAutoplay
{
    const int MaxFramesToLeave = 600;

    public static List<LevelResult> Run(App app, ScriptedInputSource input, int levels, TextWriter output, BotStyle style = BotStyle.Cubes,
        float frameTime = AutoplayRunner.FrameTime)
    {
        if (app.Scenes.ActiveScene.BuildIndex < 0) app.Scenes.OpenNow(app.Scenes.NameAt(0));
        var results = new List<LevelResult>();
        for (int i = 0; i < levels && !app.QuitRequested; i++)
        {
            var result = AutoplayRunner.PlayLevel(app, input, frameTime, style: style);
            if (result == null) { output.WriteLine("autoplay: no level scene opened"); break; }
            results.Add(result);
            output.WriteLine(result.ToString());
            if (!Leave(app, input, frameTime)) { output.WriteLine("autoplay: the result screen did not lead on"); break; }
        }
        return results;
    }

    // Presses confirm, then waits for that to take effect (a new scene, or another screen: reward boxes lead to the
    // level complete screen) before pressing again, so one screen's button is never pressed twice.
    static bool Leave(App app, ScriptedInputSource input, float frameTime)
    {
        // Enough for a prompt, an interstitial and three boxes before the way on.
        for (int presses = 0; presses < 10; presses++)
        {
            var gm = GameManager.instance;
            int shown = Shown(gm);
            if (shown == 0) return true;
            input.KeyDown(Keys.Space);
            app.Step(frameTime);
            input.KeyUp(Keys.Space);
            for (int frame = 0; frame < MaxFramesToLeave && GameManager.instance == gm && Shown(gm) == shown; frame++) app.Step(frameTime);
            if (GameManager.instance != gm) return true;
        }
        return false;
    }

    static int Shown(GameManager gm) =>
        (gm.passView.ActiveSelf ? 1 : 0) | (gm.overView.ActiveSelf ? 2 : 0) | (gm.rewardView.ActiveSelf ? 4 : 0);
}
