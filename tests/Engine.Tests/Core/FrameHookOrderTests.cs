using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Engine.Tests.Core;

/// <summary>
/// The loop calls only live components, in the order they were added; one switched on or off during a pass is
/// called when the pass reaches its place if it is live then, and one added during the pass waits for the next.
/// </summary>
public class FrameHookOrderTests
{
    sealed class Hook : Component, IFrameHook
    {
        public List<string> Log;
        public Action Then;

        public void OnFrame()
        {
            Log.Add(Name);
            Then?.Invoke();
        }
    }

    public enum Case { SwitchesOnALaterOne, SwitchesOnAnEarlierOne, SwitchesOffALaterOne, AddsOne, DestroysALaterOne }

    [Theory]
    [InlineData(Case.SwitchesOnALaterOne, "A B C", "A B C")]
    [InlineData(Case.SwitchesOnAnEarlierOne, "B C", "A B C")]
    [InlineData(Case.SwitchesOffALaterOne, "A B", "A B")]
    [InlineData(Case.AddsOne, "A B C", "A B C D")]
    [InlineData(Case.DestroysALaterOne, "A B", "A B")]
    public void ChangesDuringAPassTakeEffectAtTheirPlaceInTheOrder(Case c, string firstFrame, string secondFrame)
    {
        using var app = TestApp.Start();
        var log = new List<string>();
        Hook Add(string name) => new SceneObject(name).AddComponent(new Hook { Log = log });
        var a = Add("A");
        var b = Add("B");
        var third = Add("C");
        app.Step();
        log.Clear();
        switch (c)
        {
            case Case.SwitchesOnALaterOne: third.Enabled = false; b.Then = () => third.Enabled = true; break;
            case Case.SwitchesOnAnEarlierOne: a.Enabled = false; b.Then = () => a.Enabled = true; break;
            case Case.SwitchesOffALaterOne: b.Then = () => third.SceneObject.SetActive(false); break;
            case Case.AddsOne: b.Then = () => Add("D"); break;
            case Case.DestroysALaterOne: b.Then = () => SceneObject.DestroyImmediate(third.SceneObject); break;
        }
        app.Step();
        Assert.Equal(firstFrame, string.Join(" ", log));
        log.Clear();
        b.Then = null;
        app.Step();
        Assert.Equal(secondFrame, string.Join(" ", log));
    }
}
