using System.Globalization;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Game.Content;

namespace TowerRun.Game.Autoplay;

/// <summary>How one level went under the bot.</summary>
public sealed record LevelResult(int TotalIndex, string Scene, bool Passed, int Cubes, int Coins, int Multiplier, int Frames)
{
    /// <summary>The most gold the level pays: its coins times the multiplier (the bonus video of the level-complete screen).</summary>
    public int Gold => Passed ? Coins * Multiplier : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "level {0} scene {1}: {2} cubes={3} coins={4} x{5} gold={6} frames={7}",
        TotalIndex, Scene, Passed ? "passed" : "failed", Cubes, Coins, Multiplier, Gold, Frames);
}

/// <summary>
/// Plays levels through the game's real flow with the <see cref="AutoplayBot"/>: waits for the live level scene,
/// plays it to its result screen, reports it and moves on with <see cref="GameManager.Skip"/>.
/// </summary>
public static class AutoplayRunner
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A level that has not ended after this many frames counts as failed.</summary>
    public const int MaxFramesPerLevel = 60 * 120;

    /// <summary>Plays <paramref name="levels"/> levels, writing one line each; the app must have its content installed.</summary>
    public static List<LevelResult> Run(App app, ScriptedInputSource pointer, int levels, TextWriter output, float frameTime = FrameTime, BotStyle style = BotStyle.Cubes)
    {
        if (app.Scenes.ActiveScene.BuildIndex < 0) app.Scenes.OpenNow(app.Scenes.NameAt(0));
        var results = new List<LevelResult>();
        for (int i = 0; i < levels; i++)
        {
            var result = PlayLevel(app, pointer, frameTime, style: style);
            if (result == null) { output.WriteLine("autoplay: no level scene opened"); break; }
            results.Add(result);
            output.WriteLine(result.ToString());
            GameManager.instance.Skip();
        }
        return results;
    }

    /// <summary>Waits for the live level scene, plays it with the bot and returns how it went (null when no level opens).</summary>
    public static LevelResult PlayLevel(App app, ScriptedInputSource pointer, float frameTime = FrameTime, AutoplayBot bot = null, BotStyle style = BotStyle.Cubes)
    {
        if (!StepUntil(app, frameTime, 600, () => IsLiveLevel(app))) return null;
        string scene = app.Scenes.ActiveScene.Name;
        int total = app.Preferences.GetInt(PrefKeys.TotalIndex, 1);
        if (bot == null)
        {
            int number = int.Parse(scene, NumberStyles.None, CultureInfo.InvariantCulture);
            var level = LevelLoader.Load(app, number)?.Level;
            if (level == null) return null;
            bot = new AutoplayBot(app, pointer, level, TowerBuilder.instance.Transform.ChildCount, style);
        }
        var gm = GameManager.instance;
        int frames = 0;
        while (frames < MaxFramesPerLevel && !Ended(gm))
        {
            bot.BeforeFrame();
            app.Step(frameTime);
            frames++;
        }
        bot.Release();
        app.Step(frameTime);
        bool passed = gm.passView.ActiveSelf || gm.rewardView.ActiveSelf;
        var tower = TowerBuilder.instance;
        return new LevelResult(total, scene, passed, tower.IsAlive() ? tower.Transform.ChildCount : 0,
            PlayerController.instance?.addNum ?? 0, gm.beiShu, frames);
    }

    static bool Ended(GameManager gm) => gm.passView.ActiveSelf || gm.rewardView.ActiveSelf || gm.overView.ActiveSelf;

    // The open scene is the level to play, its overlay has faded and its runner has started.
    static bool IsLiveLevel(App app)
    {
        var gm = GameManager.instance;
        var pc = PlayerController.instance;
        return gm.IsAlive() && gm.isL && !gm.loadingImg.SceneObject.ActiveInHierarchy && pc.IsAlive() && pc.parent != null && TowerBuilder.instance.IsAlive()
            && !Ended(gm) && pc.state == GameState.Stop && !pc.gameOverState;
    }

    static bool StepUntil(App app, float frameTime, int maxFrames, Func<bool> condition)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            app.Step(frameTime);
        }
        return condition();
    }
}
