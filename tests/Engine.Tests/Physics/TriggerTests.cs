/*
 * Checks the enter and exit notices of trigger colliders: who hears them, how often and in what
 * order. The tests overlap boxes by moving, reparenting, switching or destroying them, step the
 * app, and compare what receivers on both sides wrote down. At least one side needs a PhysicsBody,
 * or nothing is sent. Enters come out of a step, whereas switching an object off sends the exit at
 * once, inside the SetActive call. The second class looks at order, both when a receiver hides the
 * other side during delivery and when statics have moved.
 */
using System.Numerics;
using TowerRun.Engine.Core;
using TowerRun.Engine.Physics;
using TowerRun.Engine.Testing;
using static TowerRun.Engine.Tests.Physics.PhysicsScene;

namespace TowerRun.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic probe driven through a static trigger gate.</summary>
    static (SceneObject Probe, ContactLog ProbeLog, SceneObject Gate, ContactLog GateLog) Setup(TestApp app, float speed)
    {
        // The gate spans z = 4.75 to 5.25. The probe is one unit long, so it touches the gate
        // while its centre is between 4.25 and 5.75.
        var gate = Box("Gate", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 0.5f), trigger: true, tag: "Coin");
        var gateLog = gate.AddComponent<ContactLog>();
        var probe = Box("Probe", new Vector3(0, 0.5f, 0), Vector3.One);
        var body = Body(probe, kinematic: true);
        probe.AddComponent(new Mover { Body = body, Velocity = new Vector3(0, 0, speed) });
        return (probe, probe.AddComponent<ContactLog>(), gate, gateLog);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(15f)]
    public void EnterAndExitFireOncePerPassOnBothSides(float speed)
    {
        using var app = TestApp.Start();
        var (_, probeLog, _, gateLog) = Setup(app, speed);
        // Even at 5 units a second the probe gets to about z = 10, well clear of the gate, so the
        // exit is due at both speeds.
        app.StepSeconds(2f);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, probeLog.Events);
        Assert.Equal(new[] { "enter Probe", "exit Probe" }, gateLog.Events);
    }

    [Fact]
    public void DisablingOrDestroyingInsideTheTriggerSendsOneExit()
    {
        using var app = TestApp.Start();
        // With speed 0 the Mover keeps asking for the place the probe already has, so the probe
        // stays wherever the test puts it.
        var (probe, probeLog, gate, gateLog) = Setup(app, 0f);
        probe.Transform.Position = gate.Transform.Position;
        app.Step(3);
        Assert.Equal(new[] { "enter Gate" }, probeLog.Events);

        gate.SetActive(false);
        // No step has run since the gate was switched off, so the exit must have been sent from
        // within SetActive.
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, probeLog.Events);
        app.Step(3);
        gate.SetActive(true);
        app.Step(3);
        // Switching off ended the overlap, so the gate's return counts as a new one and brings a
        // second enter.
        Assert.Equal(new[] { "enter Gate", "exit Gate", "enter Gate" }, probeLog.Events);

        SceneObject.Destroy(gate);
        // Destroy is followed by steps before the check, so this does not require the exit to
        // arrive within the call itself.
        app.Step(3);
        Assert.Equal(new[] { "enter Gate", "exit Gate", "enter Gate", "exit Gate" }, probeLog.Events);
        Assert.Equal(new[] { "enter Probe", "enter Probe" }, gateLog.Events); // the side switched off stays silent
    }

    [Fact]
    public void TriggerWithoutAnyBodyIsSilent()
    {
        using var app = TestApp.Start();
        var gate = Box("Gate", Vector3.Zero, Vector3.One, trigger: true);
        var log = gate.AddComponent<ContactLog>();
        // The wall fills the same space as the gate, so the missing body is the only reason for
        // silence.
        Box("Wall", Vector3.Zero, Vector3.One);
        app.Step(10);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void ReparentingUnderTheSameBodyEndsTheOverlapOnceAndMovingAlongKeepsIt()
    {
        using var app = TestApp.Start();
        // The runner's own trigger picks up a loose cube (trigger, no body of its own).
        var runner = Box("Runner", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        Body(runner, kinematic: true);
        var runnerLog = runner.AddComponent<ContactLog>();
        // The pickup covers z = 0 to 1 and the runner -0.5 to 0.5, so they overlap from the start
        // without the runner moving.
        var pickup = Box("Pickup", new Vector3(0, 0.5f, 0.5f), Vector3.One, trigger: true, tag: "TowerBuild");
        app.Step(3);
        Assert.Equal(new[] { "enter Pickup" }, runnerLog.Events);

        // As a child the pickup belongs to the runner's body, and colliders of one body do not
        // trigger each other. The overlap therefore ends although the boxes still intersect.
        pickup.Transform.SetParent(runner.Transform);
        app.Step(3);
        Assert.Same(runner.GetComponent<PhysicsBody>(), pickup.GetComponent<Collider>().AttachedBody);
        Assert.Equal(new[] { "enter Pickup", "exit Pickup" }, runnerLog.Events);

        // Back out to the track: the overlap begins again, once.
        pickup.Transform.SetParent(null);
        app.Step(3);
        // The boxes still overlap after this shift, so moving within an overlap must not bring
        // another enter.
        runner.Transform.Position += new Vector3(0, 0, 0.2f);
        app.Step(3);
        Assert.Equal(new[] { "enter Pickup", "exit Pickup", "enter Pickup" }, runnerLog.Events);
        Assert.Null(pickup.GetComponent<Collider>().AttachedBody);
    }

    [Fact]
    public void NoticesReachTheBodyObjectOfAChildCollider()
    {
        using var app = TestApp.Start();
        var root = new SceneObject("Root");
        // The root has no collider of its own, so whatever it hears must come through its child's.
        Body(root, kinematic: true);
        var rootLog = root.AddComponent<ContactLog>();
        var child = Box("Child", Vector3.Zero, Vector3.One, root.Transform);
        var childLog = child.AddComponent<ContactLog>();
        Box("Zone", new Vector3(0, 0, 0.5f), Vector3.One, trigger: true, tag: "Right");
        app.Step(3);
        Assert.Equal(new[] { "enter Zone" }, rootLog.Events);
        // The child's own object hears the notice too, and each of them hears it just once.
        Assert.Equal(new[] { "enter Zone" }, childLog.Events);
    }
}

/// <summary>
/// Pins down the order in which trigger notices arrive, including when a receiver changes the scene
/// from inside its own handler.
/// </summary>
public class TriggerOrderTests
{
    /// <summary>Hides the other side of a trigger on enter, as the game does with coins.</summary>
    sealed class HideOnEnter : Component, ITriggerReceiver
    {
        public List<string> Heard = new();
        /// <summary>
        /// The name is stored before the other object is hidden, because hiding it sends the exit
        /// to this same receiver during the call. The other way round, the exit would be listed
        /// ahead of its enter.
        /// </summary>
        public void OnTriggerEnter(Collider other) { Heard.Add("enter " + other.SceneObject.Name); other.SceneObject.SetActive(false); }
        public void OnTriggerExit(Collider other) => Heard.Add("exit " + other.SceneObject.Name);
    }

    [Fact]
    public void ASideThatHearsAnEnterHearsOneExitEvenWhenTheOtherIsHiddenMidDelivery()
    {
        using var app = TestApp.Start();
        var probe = Box("Probe", Vector3.Zero, Vector3.One, trigger: true);
        Body(probe, kinematic: true);
        var hider = probe.AddComponent<HideOnEnter>();
        var coins = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
        {
            // The centres lie at z = -0.3, 0 and 0.3, so all three coins overlap the probe in the
            // first step and their enters are delivered together.
            var coin = Box("Coin" + i, new Vector3(0, 0, 0.3f * (i - 1)), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, tag: "Coin");
            coins.Add(coin.AddComponent<ContactLog>());
        }
        app.Step(5);
        // Each coin is hidden by the probe's enter before its own enter is heard: coins hear nothing, the probe one exit each.
        Assert.Equal(new[] { "enter Coin0", "exit Coin0", "enter Coin1", "exit Coin1", "enter Coin2", "exit Coin2" }, hider.Heard);
        foreach (var log in coins) Assert.Empty(log.Events);
    }

    /// <summary>
    /// A static that moves is filed again as if it had just been added: it is found after the others of its cells,
    /// even when it stays inside them, so a probe hears it last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { "Coin1", "Coin2", "Coin0" })]
    [InlineData(new[] { 1 }, new[] { "Coin0", "Coin2", "Coin1" })]
    [InlineData(new[] { 2 }, new[] { "Coin0", "Coin1", "Coin2" })]
    [InlineData(new[] { 0, 1 }, new[] { "Coin2", "Coin0", "Coin1" })]
    public void AStaticThatMovedIsFoundAfterTheOthersOfItsCells(int[] nudged, string[] heard)
    {
        using var app = TestApp.Start();
        // The probe waits at x = 0, ten units from the coins, so it hears nothing while they are
        // filed and moved.
        var probe = Box("Probe", new Vector3(0, 0, 1.5f), new Vector3(1, 1, 3), trigger: true);
        Body(probe, kinematic: true);
        var log = probe.AddComponent<ContactLog>();
        var coins = new List<SceneObject>();
        for (int i = 0; i < 3; i++) coins.Add(Box("Coin" + i, new Vector3(10, 0, 1 + 0.5f * i), new Vector3(0.5f, 0.5f, 0.5f), trigger: true, tag: "Coin"));
        // These steps take in the coins in creation order before any is nudged, so a nudge is seen
        // as a move and not as part of the first filing.
        app.StepSeconds(0.1f);
        // A shift of 0.01 is enough to count as a move. Coins nudged together keep their order
        // among themselves: with 0 and 1 moved, the probe hears Coin2, Coin0, Coin1.
        foreach (int i in nudged) coins[i].Transform.Position += new Vector3(0, 0, 0.01f);
        app.StepSeconds(0.1f);
        // The probe now covers z = 0 to 3 and the coins about 0.75 to 2.25. It meets all of them
        // at once, so the order of the enters is the order in which they are found, not that of
        // arrival.
        probe.Transform.Position = new Vector3(10, 0, 1.5f);
        app.StepSeconds(0.1f);
        Assert.Equal(heard.Select(n => "enter " + n), log.Events);
    }
}
