using System.Collections;
using System.Globalization;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Input;
using TowerRun.Engine.Timing;
using TowerRun.Engine.UI;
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
/// plays it to its result screen, reports it and leaves the result screens through their own buttons (next, or
/// restart after a failure; with videos, the bonus video first and skip-by-video after a failure), closing the ads
/// and prompts that come up on the way. Each step is a <see cref="FrameScript"/> (a yield is one frame) that the
/// host's loop plays; the methods that return a result play theirs to the end at a fixed frame time (tests).
/// </summary>
public static class AutoplayRunner
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A level that has not ended after this many frames counts as failed.</summary>
    public const int MaxFramesPerLevel = 60 * 120;

    /// <summary>
    /// Plays <paramref name="levels"/> levels, writing one line each; the app must have its content installed.
    /// <paramref name="left"/> hears each level's number once its result screens are left.
    /// </summary>
    public static List<LevelResult> Run(App app, ScriptedInputSource pointer, int levels, TextWriter output, float frameTime = FrameTime,
        BotStyle style = BotStyle.Cubes, bool videos = false, Action<int> left = null)
    {
        var results = new List<LevelResult>();
        FrameScript.Play(app, Levels(app, pointer, levels, output, results.Add, style, videos, left), frameTime);
        return results;
    }

    /// <summary>The script of <see cref="Run"/>: <paramref name="played"/> hears each level's result.</summary>
    public static IEnumerator Levels(App app, ScriptedInputSource pointer, int levels, TextWriter output, Action<LevelResult> played,
        BotStyle style = BotStyle.Cubes, bool videos = false, Action<int> left = null)
    {
        if (app.Scenes.ActiveScene.BuildIndex < 0) app.Scenes.OpenNow(app.Scenes.NameAt(0));
        for (int i = 0; i < levels; i++)
        {
            LevelResult result = null;
            yield return PlayLevelSteps(app, pointer, r => result = r, style: style);
            if (result == null) { output.WriteLine("autoplay: no level scene opened"); break; }
            played(result);
            output.WriteLine(result.ToString());
            bool leftResults = false;
            yield return LeaveResultsSteps(app, pointer, videos, done => leftResults = done);
            if (!leftResults)
            {
                output.WriteLine("autoplay: the result screens were not left");
                break;
            }
            left?.Invoke(i + 1);
        }
    }

    /// <summary>A result screen is left within this many frames (pop-ins, videos, interstitials and prompts included).</summary>
    public const int MaxFramesToLeave = 60 * 30;

    /// <summary>
    /// Presses the result screens' buttons until the next scene's manager is live; with <paramref name="videos"/>
    /// the video buttons are taken first. False when the screens were not left in time.
    /// </summary>
    public static bool LeaveResults(App app, ScriptedInputSource pointer, bool videos, float frameTime = FrameTime)
    {
        bool leftResults = false;
        FrameScript.Play(app, LeaveResultsSteps(app, pointer, videos, done => leftResults = done), frameTime);
        return leftResults;
    }

    static IEnumerator LeaveResultsSteps(App app, ScriptedInputSource pointer, bool videos, Action<bool> done)
    {
        var gm = GameManager.instance;
        bool triedVideo = false;
        for (int frame = 0; frame < MaxFramesToLeave; frame++)
        {
            var now = GameManager.instance;
            if (now != gm && now.IsAlive() && now.isL)
            {
                done(true);
                yield break;
            }
            if (gm.IsAlive() && gm.rewardView.ActiveInHierarchy && !AdManager.instance.isPlayingAd)
            {
                yield return OpenRewardBoxesSteps(pointer);
                continue;
            }
            var target = NextPress(app, gm, videos, ref triedVideo);
            if (target != null) yield return Tap(pointer, target);
            else yield return null;
        }
        done(false);
    }
    // What a player presses next: a prompt or an ad over everything first, then the open result screen's button.
    static RectTransform NextPress(App app, GameManager gm, bool videos, ref bool triedVideo)
    {
        // The clients' prompts and ads live on their overlay, a kept object: the level's objects need no walk each frame.
        if (Usable(app.Scenes.FindKeptObject("ReviewNotNow")) is { } notNow) return notNow;
        if (Usable(app.Scenes.FindKeptObject("AdClose")) is { } close && (close.SceneObject.GetComponentInChildren<Text>()?.Value ?? "") == "Close") return close;
        // While an ad is on screen the player waits for it (its close button comes above).
        if (!gm.IsAlive() || AdManager.instance.isPlayingAd) return null;
        if (gm.passView.ActiveInHierarchy)
        {
            var pass = gm.passView.GetComponent<PassView>();
            if (videos && !triedVideo && !pass.isLookAd && Usable(pass.Ad) is { } ad)
            {
                triedVideo = true;
                return ad;
            }
            return Usable(pass.next);
        }
        if (gm.overView.ActiveInHierarchy)
        {
            var over = gm.overView.GetComponent<OverView>();
            if (videos && !triedVideo && Usable(over.skip) is { } skip)
            {
                triedVideo = true;
                return skip;
            }
            return Usable(over.restart);
        }
        return null;
    }

    // A button that is shown, fully popped in and takes clicks.
    static RectTransform Usable(Transform t)
    {
        if (t is not RectTransform rt || !t.SceneObject.ActiveInHierarchy) return null;
        var b = t.SceneObject.GetComponent<Button>();
        if (b == null || !b.IsActiveAndEnabled || !b.IsInteractable()) return null;
        // Up to the canvas: its own scale is the screen's fit, not a pop-in.
        for (var p = t; p != null && p.SceneObject.GetComponent<Canvas>() == null; p = p.Parent)
            if (p.LocalScale.X < 0.999f) return null;
        return rt;
    }

    static RectTransform Usable(SceneObject o) => o == null ? null : Usable(o.Transform);

    /// <summary>Waits for the live level scene, plays it with the bot and returns how it went (null when no level opens).</summary>
    public static LevelResult PlayLevel(App app, ScriptedInputSource pointer, float frameTime = FrameTime, AutoplayBot bot = null, BotStyle style = BotStyle.Cubes)
    {
        LevelResult result = null;
        FrameScript.Play(app, PlayLevelSteps(app, pointer, r => result = r, bot, style), frameTime);
        return result;
    }

    static IEnumerator PlayLevelSteps(App app, ScriptedInputSource pointer, Action<LevelResult> done, AutoplayBot bot = null, BotStyle style = BotStyle.Cubes)
    {
        yield return WaitForLiveLevel(pointer);
        if (!IsLiveLevel()) yield break;
        string scene = app.Scenes.ActiveScene.Name;
        int total = app.Preferences.GetInt(PrefKeys.TotalIndex, 1);
        if (bot == null)
        {
            int number = int.Parse(scene, NumberStyles.None, CultureInfo.InvariantCulture);
            var level = LevelLoader.Current(app, number)?.Level;
            if (level == null) yield break;
            bot = new AutoplayBot(app, pointer, level, TowerBuilder.instance.Transform.ChildCount, style);
        }
        var gm = GameManager.instance;
        int frames = 0;
        while (frames < MaxFramesPerLevel && !Ended(gm))
        {
            bot.BeforeFrame();
            yield return null;
            frames++;
        }
        bot.Release();
        yield return null;
        bool passed = gm.passView.ActiveSelf || gm.rewardView.ActiveSelf;
        var tower = TowerBuilder.instance;
        done(new LevelResult(total, scene, passed, tower.IsAlive() ? tower.Transform.ChildCount : 0,
            PlayerController.instance?.addNum ?? 0, gm.beiShu, frames));
    }

    /// <summary>
    /// On the reward boxes, opens boxes through their buttons until the keys run out, waits for the end buttons and
    /// presses no-thanks, which leads to the level complete screen.
    /// </summary>
    public static void OpenRewardBoxes(App app, ScriptedInputSource pointer, float frameTime = FrameTime) =>
        FrameScript.Play(app, OpenRewardBoxesSteps(pointer), frameTime);

    static IEnumerator OpenRewardBoxesSteps(ScriptedInputSource pointer)
    {
        var gm = GameManager.instance;
        var view = gm.rewardView.GetComponent<RewardView>();
        if (view == null || !gm.rewardView.ActiveSelf) yield break;
        for (int i = 0; i < view.mainReward.ChildCount && view.clickNum > 0; i++)
        {
            var box = view.mainReward.GetChild(i);
            if (box.SceneObject.GetComponent<Button>() is { Enabled: true }) yield return Tap(pointer, box);
        }
        // The end buttons come 3.5 s after the last key, no-thanks 3 s after the video button.
        yield return Until(60 * 10, () => view.thanks.LocalScale.X >= 0.99f);
        yield return Tap(pointer, view.thanks);
        yield return Until(60, () => !gm.rewardView.ActiveSelf);
    }

    static IEnumerator Tap(ScriptedInputSource pointer, Transform target)
    {
        pointer.Press(((RectTransform)target).ScreenCenter);
        yield return null;
        yield return null;
        pointer.Release();
        yield return null;
        yield return null;
    }

    // Until the level can be played, collecting the offline earnings first when their popup covers it.
    static IEnumerator WaitForLiveLevel(ScriptedInputSource pointer)
    {
        for (int i = 0; i < 600; i++)
        {
            if (IsLiveLevel()) yield break;
            var gm = GameManager.instance;
            if (gm.IsAlive() && gm.offLineView.ActiveInHierarchy && Usable(gm.offLineView.GetComponent<OffLine>()?.receive) is { } collect)
                yield return Tap(pointer, collect);
            else
                yield return null;
        }
    }

    static bool Ended(GameManager gm) => gm.passView.ActiveSelf || gm.rewardView.ActiveSelf || gm.overView.ActiveSelf;

    // The open scene is the level to play, its overlay has faded and its runner has started.
    static bool IsLiveLevel()
    {
        var gm = GameManager.instance;
        var pc = PlayerController.instance;
        return gm.IsAlive() && gm.isL && !gm.loadingImg.SceneObject.ActiveInHierarchy && !gm.offLineView.ActiveInHierarchy && pc.IsAlive() && pc.parent != null && TowerBuilder.instance.IsAlive()
            && !Ended(gm) && pc.state == GameState.Stop && !pc.gameOverState;
    }

    static IEnumerator Until(int maxFrames, Func<bool> condition)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) yield return null;
    }
}
