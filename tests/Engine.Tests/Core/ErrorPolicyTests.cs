/*
 * Checks that an exception in a component callback is logged with the callback's name and does not
 * stop the frame, and that the test harness is strict about such errors. Thrower routes each of
 * its callbacks through Hit, which counts the call and throws for the one chosen kind. The theory
 * takes a Thrower through a whole life, from creation to quit, and compares its counts with the
 * logged errors and with a Bystander's frames. The last two tests cover errors that were not
 * declared and declared errors that do not come.
 */
using System.Collections;
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using TowerRun.Engine.Tweening;
using TowerRun.Engine.UI;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Core;

/// <summary>A callback that throws is logged once per throw, naming itself, and the loop goes on.</summary>
public class ErrorPolicyTests
{
    /// <summary>Throws from the one callback it is told to, every time that callback runs; counts every call.</summary>
    sealed class Thrower : Component, ITriggerReceiver, ICollisionReceiver, IPhysicsStepHook, IFrameHook, IAfterFrameHook
    {
        public string Kind;
        public readonly Dictionary<string, int> Calls = new();
        public int Frames;

        void Hit(string kind)
        {
            // Counted before the throw, so a call that throws is included and can be matched one
            // to one with the log.
            Calls[kind] = Calls.GetValueOrDefault(kind) + 1;
            if (kind == Kind) throw new InvalidOperationException("boom in " + kind);
        }

        protected override void OnCreated() => Hit(nameof(OnCreated));
        protected override void OnEnabled() => Hit(nameof(OnEnabled));
        /// <summary>
        /// All the delayed work is set up before Hit, because Hit may throw here and the other
        /// callbacks must still run in that case. The longest delay is 0.2 s, well inside the 60
        /// frames that follow. The Button must already be on the object.
        /// </summary>
        protected override void OnStarted()
        {
            Invoke(Later, 0.1f);
            StartSequence(Routine());
            var child = new SceneObject("tweened", Transform);
            child.Transform.TweenScale(2f, 0.2f).OnComplete(TweenDone);
            Tweens.Timeline().AppendInterval(0.1f).AppendCallback(Inserted);
            GetComponent<Button>().OnClick.AddListener(Clicked);
            Hit(nameof(OnStarted));
        }
        public void OnPhysicsStep() => Hit(nameof(OnPhysicsStep));
        /// <summary>
        /// Frames is raised before Hit may throw, so it counts frames even when OnFrame is the
        /// throwing kind.
        /// </summary>
        public void OnFrame() { Frames++; Hit(nameof(OnFrame)); }
        public void OnAfterFrame() => Hit(nameof(OnAfterFrame));
        protected override void OnDisabled() => Hit(nameof(OnDisabled));
        protected override void OnDestroyed() => Hit(nameof(OnDestroyed));
        protected override void OnAppPaused(bool paused) => Hit(nameof(OnAppPaused));
        protected override void OnFocusChanged(bool focused) => Hit(nameof(OnFocusChanged));
        protected override void OnQuit() => Hit(nameof(OnQuit));
        public void OnTriggerEnter(Collider other) => Hit(nameof(OnTriggerEnter));
        public void OnTriggerExit(Collider other) => Hit(nameof(OnTriggerExit));
        public void OnCollisionEnter(Collision collision) => Hit(nameof(OnCollisionEnter));
        void Later() => Hit(nameof(Later));
        void TweenDone() => Hit(nameof(TweenDone));
        void Inserted() => Hit(nameof(Inserted));
        void Clicked() => Hit(nameof(Clicked));

        IEnumerator Routine()
        {
            // The first yield puts the Hit into a later resume, so the exception comes out of the
            // sequence's own run and not out of the StartSequence call in OnStarted.
            yield return null;
            Hit(nameof(Routine));
        }
    }

    sealed class Bystander : Component, IFrameHook
    {
        public int Frames;
        public void OnFrame() => Frames++;
    }

    /// <summary>
    /// One second of game time, enough for the delayed calls, the tween and the fall from the zone
    /// to the floor.
    /// </summary>
    const int FramesRun = 60;

    /// <summary>
    /// Each row pairs the name Hit is called with and the wording expected in the log. Clicked is
    /// reported under Button, since the event belongs to that component although the method is
    /// Thrower's.
    /// </summary>
    [Theory]
    [InlineData("OnCreated", "OnCreated of Thrower on 'thrower'")]
    [InlineData("OnEnabled", "OnEnabled of Thrower on 'thrower'")]
    [InlineData("OnStarted", "OnStarted of Thrower on 'thrower'")]
    [InlineData("OnPhysicsStep", "OnPhysicsStep of Thrower on 'thrower'")]
    [InlineData("OnFrame", "OnFrame of Thrower on 'thrower'")]
    [InlineData("OnAfterFrame", "OnAfterFrame of Thrower on 'thrower'")]
    [InlineData("OnDisabled", "OnDisabled of Thrower on 'thrower'")]
    [InlineData("OnDestroyed", "OnDestroyed of Thrower on 'thrower'")]
    [InlineData("OnAppPaused", "OnAppPaused of Thrower on 'thrower'")]
    [InlineData("OnFocusChanged", "OnFocusChanged of Thrower on 'thrower'")]
    [InlineData("OnQuit", "OnQuit of Thrower on 'thrower'")]
    [InlineData("OnTriggerEnter", "OnTriggerEnter of Thrower on 'thrower'")]
    [InlineData("OnTriggerExit", "OnTriggerExit of Thrower on 'thrower'")]
    [InlineData("OnCollisionEnter", "OnCollisionEnter of Thrower on 'thrower'")]
    [InlineData("Later", "delayed call Later of Thrower on 'thrower'")]
    [InlineData("Routine", "timed sequence Routine of Thrower on 'thrower'")]
    [InlineData("TweenDone", "tween OnComplete callback TweenDone of Thrower on 'thrower'")]
    [InlineData("Inserted", "tween inserted callback Inserted of Thrower on 'thrower'")]
    [InlineData("Clicked", "OnClick listener Clicked of Button on 'thrower'")]
    public void A_throwing_callback_is_logged_once_per_throw_and_everything_else_runs(string kind, string named)
    {
        var test = TestApp.Start();
        test.ExpectError("boom in " + kind);
        Floor();
        Box("zone", new Vector3(0f, 3f, 0f), Vector3.One, trigger: true);
        var bystander = new SceneObject("bystander").AddComponent<Bystander>();

        // The object falls out of the trigger zone onto the floor: a trigger enter and exit, then one landing.
        var obj = new SceneObject("thrower");
        // Inactive while it is put together, so no callback runs until SetActive(true), when the
        // position, collider, body and Button are all in place.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0f, 3f, 0f);
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        Body(obj);
        obj.AddComponent<Button>();
        var thrower = obj.AddComponent(new Thrower { Kind = kind });
        obj.SetActive(true);

        test.Step(FramesRun);
        // Clicks, pausing, focus and quitting do not come from stepping and are raised by hand.
        // Quit comes last, as it also brings OnDisabled and OnDestroyed.
        thrower.GetComponent<Button>().OnClick.Invoke();
        test.App.SetPaused(true);
        test.App.SetFocus(false);
        test.Step();
        test.App.Quit();

        // Every callback ran (so every kind in the table is reached), the throwing one as often as it was logged.
        foreach (string k in new[] { "OnCreated", "OnEnabled", "OnStarted", "OnPhysicsStep", "OnFrame", "OnAfterFrame", "OnDisabled", "OnDestroyed",
                     "OnAppPaused", "OnFocusChanged", "OnQuit", "OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "Later", "Routine", "TweenDone", "Inserted", "Clicked" })
            Assert.True(thrower.Calls.GetValueOrDefault(k) > 0, $"{k} never ran");
        // When OnFrame throws, for example, it runs 61 times and must leave 61 errors; OnCreated
        // runs once and leaves one.
        Assert.Equal(thrower.Calls[kind], test.Errors.Count);
        Assert.All(test.Errors, e => Assert.Contains($"InvalidOperationException in {named}: boom in {kind}", e.Text));
        // The frame went on for the others and for the thrower's other callbacks.
        Assert.Equal(FramesRun + 1, bystander.Frames);
        Assert.Equal(FramesRun + 1, thrower.Frames);
        test.Dispose();
    }

    sealed class ThrowsOnce : Component, IFrameHook
    {
        bool thrown;
        public void OnFrame()
        {
            if (thrown) return;
            // Set before the throw, so the next frame passes cleanly.
            thrown = true;
            throw new InvalidOperationException("boom once");
        }
    }

    /// <summary>
    /// The first Step rethrows the logged error as an UnexpectedErrorException; the second Step and
    /// Dispose then pass, so one error fails the test one time. The folder path is read before
    /// Dispose, and the folder, kept for inspection, is deleted by hand.
    /// </summary>
    [Fact]
    public void An_error_the_test_did_not_declare_fails_the_step_once_and_keeps_the_data_folder()
    {
        var test = TestApp.Start();
        new SceneObject("thrower").AddComponent<ThrowsOnce>();
        var e = Assert.Throws<UnexpectedErrorException>(() => test.Step());
        Assert.Contains("InvalidOperationException in OnFrame of ThrowsOnce on 'thrower': boom once", e.Message);
        test.Step();
        string dir = test.DataDirectory;
        test.Dispose();
        Assert.True(Directory.Exists(dir));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The quiet app had no errors, declared or real, so its folder goes with it. In the second app
    /// the declared text never appears and Dispose throws, naming it; the folder is still there
    /// afterwards, as Directory.Delete would throw if it were not.
    /// </summary>
    [Fact]
    public void A_declared_error_that_never_comes_fails_the_dispose_and_a_clean_app_removes_its_folder()
    {
        var quiet = TestApp.Start();
        quiet.Step();
        string quietDir = quiet.DataDirectory;
        quiet.Dispose();
        Assert.False(Directory.Exists(quietDir));

        var test = TestApp.Start();
        test.ExpectError("never said");
        test.Step();
        var e = Assert.Throws<UnexpectedErrorException>(test.Dispose);
        Assert.Contains("\"never said\"", e.Message);
        Directory.Delete(test.DataDirectory, true);
    }
}
